// Minimal stand-ins for the animation controller, audio source and clip, and first-person
// player, until the engine's and the player package's own types are in the build. Once the real types
// arrive, the duplicate names stop the build and this file is deleted.
using System.Numerics;
using Engine;

namespace Engine.Animation
{
    public sealed class AnimationController : Component
    {
        private readonly Dictionary<string, bool> _bools = new();
        private readonly Dictionary<string, int> _ints = new();
        public string CurrentStateName { get; private set; } = "";
        public void Play(string state) => CurrentStateName = state;
        public void SetBool(string name, bool value) => _bools[name] = value;
        public void SetInteger(string name, int value) => _ints[name] = value;
        public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
        public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    }
}

namespace Engine.Audio
{
    public sealed class AudioClip
    {
        public string Name = "";
    }

    public sealed class AudioSource : Component
    {
        public AudioClip? Clip;
        public int PlayCount { get; private set; }
        public void Play() => PlayCount++;
    }
}

namespace Platform.FirstPerson
{
    public sealed class FpsPlayer : Component
    {
        public float Health = 100f;
        public bool IsDead => Health <= 0f;
        public void ApplyDamage(float amount, SceneObject? attacker, bool isMelee) => Health -= amount;
    }
}
