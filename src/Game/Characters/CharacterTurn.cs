// What the household members do to the boy and how they turn toward him, shared by the chasing members
// and the punishing father so that both turn and hurt the same way.
using System.Numerics;
using Engine;
using Platform.FirstPerson;

namespace PedestrianSystem;

internal static class CharacterTurn
{
    /// <summary>The slap: far more than the boy's hit points, so the player package's death handling ends the level.</summary>
    public const float SlapDamage = 1000f;

    /// <summary>
    /// An instant turn about the vertical axis toward <paramref name="target"/>: the full offset is normalised
    /// first and only then flattened (not renormalised), so a target almost straight above leaves the turn alone.
    /// </summary>
    public static void FaceFlat(SceneObject who, Vector3 target)
    {
        var v = target - who.Position;
        var len = v.Length();
        var n = len > 0.00001f ? v / len : Vector3.Zero;
        var flat = new Vector3(n.X, 0f, n.Z);
        if (flat.LengthSquared() < 1e-10f) return;
        who.Rotation = MathEx.LookRotation(flat, Vector3.UnitY);
    }

    /// <summary>Turns <paramref name="who"/> to face the boy (an instant turn about the vertical axis).</summary>
    public static void Face(SceneObject who, SceneObject? player)
    {
        if (player.Alive()) FaceFlat(who, player.Position);
    }

    /// <summary>
    /// Claims the attempt's failure for a catch (<paramref name="cause"/> is the fail panel's line) from the
    /// catcher's <paramref name="level"/>. False when the level already has another outcome (the alarm, the
    /// exit); without a level manager a catch always goes ahead.
    /// </summary>
    public static bool ClaimCatch(Game.GamePlayManager? level, string cause) => !level.Alive() || level.ClaimFailure(cause);

    /// <summary>True when the level ended some other way than by this catch: the catcher gives up.</summary>
    public static bool LevelOver(Game.GamePlayManager? level, string cause)
        => level.Alive() && (level.Completed || (level.Failed && level.FailCause != cause));

    /// <summary>The boy is grabbed: his view turns to the one who caught him.</summary>
    public static void TurnViewTo(SceneObject? player, SceneObject catcher)
    {
        if (!player.Alive()) return;
        var view = player.GetComponent<Game.CatchView>() ?? player.AddComponent<Game.CatchView>();
        view.LookAt(catcher);
    }

    /// <summary>
    /// Deals the slap to the player component of <paramref name="player"/> (no attacker, not melee). With a cause,
    /// the slap lands only if the attempt's failure is this catch's (the level fails once).
    /// </summary>
    public static void DamagePlayer(SceneObject? player, string? cause = null)
    {
        if (!player.Alive()) return;
        if (cause is not null && !ClaimCatch(Game.GamePlayManager.InSceneOf(player), cause)) return;
        var fps = player.GetComponent<FpsPlayer>() ?? player.GetComponentInChildren<FpsPlayer>(true);
        fps?.ApplyDamage(SlapDamage, null, false);
    }
}
