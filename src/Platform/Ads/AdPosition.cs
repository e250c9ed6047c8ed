// Ad network stand-in: screen positions of banners and the medium rectangle.
namespace Platform.Ads;

/// <summary>Screen positions of banners and the medium rectangle.</summary>
public enum AdPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, Centered = 3, CenterLeft = 4, CenterRight = 5, BottomLeft = 6, BottomCenter = 7, BottomRight = 8 }
