namespace ReplayAuthoring;

/// <summary>A recording did not reach what it was made to show; nothing is written for it.</summary>
public sealed class AuthoringFailed(string message) : Exception(message)
{
    public static void Unless(bool condition, string what)
    {
        if (!condition) throw new AuthoringFailed(what);
    }
}
