// Ad network stand-in: the ads it serves are our own cross-promotion cards for the studio's other games.
namespace Platform.Ads;

public sealed record HouseAd(string Title, string Tagline, Engine.Color Background, Engine.Color Accent);

