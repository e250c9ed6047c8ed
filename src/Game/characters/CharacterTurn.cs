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

    /// <summary>Deals the slap to the player component of <paramref name="player"/> (no attacker, not melee).</summary>
    public static void DamagePlayer(SceneObject? player)
    {
        if (!player.Alive()) return;
        var fps = player.GetComponent<FpsPlayer>() ?? player.GetComponentInChildren<FpsPlayer>(true);
        fps?.ApplyDamage(SlapDamage, null, false);
    }
}
