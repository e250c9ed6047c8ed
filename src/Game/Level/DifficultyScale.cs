// The numbers behind each difficulty (see Difficulty).
namespace Game;

/// <param name="Speed">Multiplies the members' running and walking speeds.</param>
/// <param name="Reaction">Multiplies the members' waits before they act (the grab's first wait, a waking).</param>
/// <param name="Hearing">Multiplies how far a noise carries to a listener.</param>
/// <param name="AlarmDoors">Doors the boy may open while the key is still hidden before the next one sounds the alarm.</param>
public sealed record DifficultyScale(float Speed, float Reaction, float Hearing, int AlarmDoors)
{
    public static readonly DifficultyScale Easy = new(0.85f, 1.4f, 0.7f, 5);
    public static readonly DifficultyScale Normal = new(1f, 1f, 1f, 3);
    public static readonly DifficultyScale Hard = new(1.15f, 0.7f, 1.3f, 2);

    public static DifficultyScale For(Difficulty d) => d switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The command line's and the preferences' word for a difficulty: easy, normal, hard.</summary>
    public static string Word(Difficulty d) => d switch { Difficulty.Easy => "easy", Difficulty.Hard => "hard", _ => "normal" };

    public static bool TryParse(string? word, out Difficulty d)
    {
        switch (word?.Trim().ToLowerInvariant())
        {
            case "easy": d = Difficulty.Easy; return true;
            case "normal": d = Difficulty.Normal; return true;
            case "hard": d = Difficulty.Hard; return true;
            default: d = Difficulty.Normal; return false;
        }
    }
}
