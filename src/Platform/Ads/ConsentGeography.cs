// Ad network stand-in: where the player is, as far as consent rules go.
namespace Platform.Ads;

public enum ConsentGeography
{
    Undetermined = 0,
    /// <summary>A region where the GDPR (or a law like it) applies.</summary>
    Gdpr = 1,
    Other = 2,
}

