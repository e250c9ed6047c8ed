namespace Engine;

/// <summary>Body posture of a character mover; each has its own capsule height.</summary>
public enum Stance { Standing, Crouching, Prone }
