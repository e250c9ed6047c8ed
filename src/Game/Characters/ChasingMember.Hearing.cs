// A member who hears the boy: a noise he made within this member's hearing starts the chase as if he had
// walked into the guarded zone. A member who naps (the grandmother) guards nothing and hears nothing as a
// chaser until she is up; her nap has its own ears.
using System.Numerics;
using Engine;
using Game;

namespace PedestrianSystem;

public sealed partial class ChasingMember : INoiseListener
{
    /// <summary>Metres off a noise of loudness 1 is still heard; 0 (the default) hears nothing.</summary>
    public float hearing;

    private Napping? _nap;
    private bool _napLooked;

    Vector3 INoiseListener.Ears => Owner.Position;
    float INoiseListener.Hearing => Dozing ? 0f : hearing;

    /// <summary>True while the member's nap holds her (asleep or getting up).</summary>
    public bool Dozing
    {
        get
        {
            if (!_napLooked) { _nap = GetComponent<Napping>(); _napLooked = true; }
            return _nap.Alive() && _nap.IsActiveAndEnabled && !_nap.Awake;
        }
    }

    /// <summary>The member guards <paramref name="zoneTag"/> now (a dozing one guards nothing).</summary>
    public bool Guards(string zoneTag) => guardedZone == zoneTag && !Dozing;

    void INoiseListener.Hear(in Noise noise)
    {
        if (Dozing || !player.Alive() || !ReferenceEquals(noise.Maker, player)) return;
        ischaseTrue = true;
    }
}
