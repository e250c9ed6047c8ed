namespace Engine;

/// <summary>Which sides of a character mover's capsule touched something during a move.</summary>
[Flags]
public enum MoveResult
{
    None = 0,
    /// <summary>A wall or other steep surface.</summary>
    Sides = 1,
    /// <summary>A ceiling.</summary>
    Above = 2,
    /// <summary>The ground.</summary>
    Below = 4,
}
