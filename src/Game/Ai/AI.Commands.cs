// AI: the player's follow and stay command with its lines and the joke for rapid use, footsteps, the
// voice, and the guides drawn in the debug view.
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Game;

public sealed partial class AI : IDebugGuides
{
    /// <summary>The player used this NPC: a friend that takes orders toggles following and staying.</summary>
    public void CommandNPC()
    {
        var now = GameTime.Now;
        if (factionNum == 1 && followOnUse && now > commandedTime + 0.5f)
        {
            orderedMove = false;
            cancelRotate = false;
            commandedTime = now;
            if (attackFinished && !turning && playerObj.Alive()) StartTurn(playerObj.Position, 10f, 2f, false);
            var jokeOn = jokeFx is not null && now <= jokePlaying + jokeFx.Length;
            if (followPlayer)
            {
                if ((stayFx1 is not null || stayFx2 is not null) && !jokeOn)
                {
                    var clip = Rng.Value > 0.5f ? stayFx1 : stayFx2;
                    if (clip is not null) Speak(clip, -1f, true);
                }
                startPosition = Owner.Position;
                followPlayer = false;
            }
            else
            {
                if ((followFx1 is not null || followFx2 is not null) && !jokeOn)
                {
                    var clip = Rng.Value > 0.5f ? followFx1 : followFx2;
                    if (clip is not null) Speak(clip, -1f, true);
                }
                followPlayer = true;
            }
        }
        if (jokeFx is not null && factionNum == 1 && followOnUse)
        {
            float t;
            if (jokeCount != 0) t = talkedTime;
            else { t = now; talkedTime = now; }
            if (now < t + 0.5f)
            {
                talkedTime = now;
                jokeCount++;
                if (jokeCount > jokeActivate)
                {
                    var clip = jokeFx2 is not null && Rng.Value <= 0.5f ? jokeFx2 : jokeFx;
                    Speak(clip, -1f, true);
                    jokePlaying = now;
                    jokeCount = 0;
                }
            }
            else jokeCount = 0;
        }
    }

    /// <summary>Plays a line on the voice source at a slightly varied pitch; a negative volume keeps the source's.</summary>
    private void Speak(AudioClip clip, float volume, bool spatial)
    {
        if (!vocalFx.Alive()) return;
        if (volume >= 0f) vocalFx.Volume = volume;
        vocalFx.IsVoice = true;
        vocalFx.SpatialBlend = spatial ? 1f : 0f;
        vocalFx.Pitch = Rng.Range(0.94f, 1f);
        vocalFx.PlayOneShot(clip);
        LastLine = clip;
    }

    /// <summary>The last line this NPC said (for the HUD and tests).</summary>
    public AudioClip? LastLine { get; private set; }

    /// <summary>Forgets the last line (tests that count lines).</summary>
    internal void LastLineReset() => LastLine = null;

    void Platform.Npc.INpcBrain.Say(AudioClip clip, float volume, bool spatial) => Speak(clip, volume, spatial);

    /// <summary>For the NPC's life: a footstep every step interval while it moves.</summary>
    public IEnumerator<Wait> PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Length > 0 && stepInterval > 0f && footstepsFx.Alive())
            {
                footstepsFx.Pitch = 1f;
                footstepsFx.Volume = footStepVol;
                footstepsFx.PlayOneShot(footSteps[Rng.Range(0, footSteps.Length)]);
                FootstepCount++;
            }
            yield return stepInterval > 0f ? Wait.Seconds(stepInterval) : Wait.NextFrame;
        }
    }

    /// <summary>Footsteps played so far.</summary>
    public int FootstepCount { get; private set; }

    // ---------------------------------------------------------------- guides

    [ThreadStatic] private static List<RayHit>? s_guideHits;

    /// <summary>
    /// Whether any collider lies on the line from the eyes to a point. The eyes sit inside the NPC's own
    /// body, which the engine's line test reports as well: those hits do not count, or the line would
    /// always be red.
    /// </summary>
    private bool LineBlocked(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var len = d.Length();
        if (len < 1e-5f) return false;
        var hits = s_guideHits ??= new List<RayHit>();
        Physics.RaycastAll(from, d / len, len, Physics.AllLayers, hits);
        var blocked = false;
        for (var i = 0; i < hits.Count && !blocked; i++) blocked = !hits[i].Object.IsDescendantOf(Owner);
        hits.Clear();
        return blocked;
    }

    public void DrawGuides(IDebugLines d)
    {
        if (!drawDebugGizmos) return;
        var pos = Owner.Position;
        var eye = pos + Vector3.UnitY * eyeHeight;
        var yellow = new Color(1f, 0.9f, 0.1f);
        var red = new Color(1f, 0.15f, 0.1f);
        var green = new Color(0.2f, 1f, 0.3f);
        var blue = new Color(0.2f, 0.4f, 1f);
        DebugShapes.Sphere(d, pos, 0.2f, yellow);
        DebugShapes.Sphere(d, eye, 0.2f, red);
        var blocked = LineBlocked(eye, lastVisibleTargetPosition);
        d.Line(eye, lastVisibleTargetPosition, blocked ? red : green);
        DebugShapes.Sphere(d, lastVisibleTargetPosition, 0.2f, blocked ? red : green);
        if (target.Alive()) d.Line(eye, target.Position + target.Up * targetEyeHeight, yellow);
        DebugShapes.Sphere(d, eye + Owner.Forward * 0.6f, 0.2f, green);
        var r = agent?.Radius ?? 0.5f;
        DebugShapes.Sphere(d, eye + Owner.Right * r, 0.2f, blue);
        DebugShapes.Sphere(d, eye - Owner.Right * r, 0.2f, blue);
    }
}
