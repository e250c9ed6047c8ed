using Engine;
using Engine.UI;

namespace Game;

/// <summary>A scene load running in the background: progress holds at 0.9 until the take-over is allowed.</summary>
internal interface IBackgroundLoad
{
    float Progress { get; }
    bool IsDone { get; }
    bool AllowTakeOver { get; set; }
}
