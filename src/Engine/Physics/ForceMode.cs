namespace Engine;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (velocity change = F / mass × step).</summary>
    Force,
    /// <summary>An impulse in newton-seconds, applied at once (velocity change = F / mass).</summary>
    Impulse,
    /// <summary>A velocity change in metres per second, applied at once regardless of mass.</summary>
    VelocityChange,
    /// <summary>An acceleration in metres per second squared over the next step, regardless of mass.</summary>
    Acceleration,
}
