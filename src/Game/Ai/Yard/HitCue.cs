// What the player sees when a shot hurts him: the screen's edges flash red, strongest on the shooter's
// side, and a marker on a ring round the crosshair points to where the shot came from (ahead at the top,
// behind at the bottom), both fading out over a second and a half. A shooter a few pixels tall or behind a wall is otherwise found only by
// the health bar going down.
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.FirstPerson;

namespace Game;

public sealed class HitCue : Component
{
    public FpsPlayer? player;
    /// <summary>The marker on the ring that points to the shooter.</summary>
    public UiImage? marker;
    /// <summary>The red bands along the screen's edges.</summary>
    public List<UiImage> edges = new();
    /// <summary>Radius of the marker's ring round the middle of the screen, in interface units.</summary>
    public float ringRadius = 130f;
    /// <summary>Seconds a hit's cue takes to fade out.</summary>
    public float fadeSeconds = 1.5f;
    public Color markerColor = new(1f, 0.2f, 0.15f, 0.95f);
    public Color edgeColor = new(0.9f, 0.05f, 0.05f, 0.7f);
    /// <summary>Share of the flash an edge away from the shooter keeps (the one facing him shows it all).</summary>
    public float farEdgeShare = 0.35f;

    private int _shownHits;
    private float _hitAt = float.NegativeInfinity;
    private float _shownFade = -1f;

    protected override void OnFirstFrame()
    {
        if (player.Alive()) _shownHits = player.DamageCount;
        Show(0f);
    }

    protected override void OnLateFrameTick()
    {
        if (!player.Alive()) return;
        if (player.DamageCount != _shownHits)
        {
            _shownHits = player.DamageCount;
            _hitAt = GameTime.Now;
        }
        var fade = Fade(GameTime.Now - _hitAt, fadeSeconds);
        if (fade > 0f)
        {
            _toHit = RingPoint(BearingToHit(), 1f);
            var rect = marker.Alive() ? marker.Owner.GetComponent<UiRect>() : null;
            if (rect is not null) rect.Position = _toHit * ringRadius;
        }
        if (fade != _shownFade) Show(fade);
    }

    private Vector2 _toHit = new(0f, -1f);

    /// <summary>How much of the flash an edge shows for a shot from the screen direction <paramref name="toHit"/> (y down): all of it facing the shooter, <paramref name="farShare"/> away from him.</summary>
    public static float EdgeShare(string edge, Vector2 toHit, float farShare)
    {
        var side = edge switch { "Top" => new Vector2(0f, -1f), "Bottom" => new Vector2(0f, 1f), "Left" => new Vector2(-1f, 0f), "Right" => new Vector2(1f, 0f), _ => Vector2.Zero };
        if (side == Vector2.Zero) return 1f;
        return farShare + (1f - farShare) * MathEx.Clamp01(Vector2.Dot(side, toHit));
    }

    /// <summary>How strong the cue is, 1 at the hit down to 0 after <paramref name="seconds"/>.</summary>
    public static float Fade(float sinceHit, float seconds)
        => sinceHit < 0f || !(seconds > 0f) ? 0f : MathEx.Clamp01(1f - sinceHit / seconds);

    /// <summary>Degrees from where the view looks to where the last hit came from, clockwise seen from above (right is +90).</summary>
    public float BearingToHit()
    {
        var cam = Engine.Rendering.Camera.Main;
        if (!player.Alive() || cam is null) return 0f;
        var look = cam.Owner.Forward;
        var to = player.LastDamageFrom - player.Owner.Position;
        return Bearing(new Vector2(look.X, look.Z), new Vector2(to.X, to.Z));
    }

    /// <summary>Signed degrees from the flat direction <paramref name="look"/> to <paramref name="to"/>, right positive.</summary>
    public static float Bearing(Vector2 look, Vector2 to)
    {
        if (look.LengthSquared() < 1e-10f || to.LengthSquared() < 1e-10f) return 0f;
        // y up, +z north: a turn to the right takes +z toward +x
        var a = MathF.Atan2(to.X, to.Y) - MathF.Atan2(look.X, look.Y);
        var deg = a * MathEx.Rad2Deg;
        while (deg > 180f) deg -= 360f;
        while (deg <= -180f) deg += 360f;
        return deg;
    }

    /// <summary>The point of the ring for a bearing: straight ahead at the top, behind at the bottom (y runs down the screen).</summary>
    public static Vector2 RingPoint(float bearing, float radius)
    {
        var r = bearing * MathEx.Deg2Rad;
        return new Vector2(MathF.Sin(r) * radius, -MathF.Cos(r) * radius);
    }

    private void Show(float fade)
    {
        _shownFade = fade;
        if (marker.Alive()) marker.Color = markerColor with { A = markerColor.A * fade };
        foreach (var e in edges)
            if (e.Alive()) e.Color = edgeColor with { A = edgeColor.A * fade * EdgeShare(e.Owner.Name, _toHit, farEdgeShare) };
    }
}
