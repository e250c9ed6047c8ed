// Engine hosting: the headless command-line host.
namespace Engine;

/// <summary>
/// Runs the loop without a window: fixed steps, no devices, as fast as it runs. Text is measured with the
/// committed interface font's own advances (when the font is next to the executable), as the window does.
/// </summary>
public sealed class WindowlessHost : IGameHost
{
    private static readonly Lazy<UI.ITextMeasurer?> s_font = new(() =>
        File.Exists(UI.FontFileMeasurer.DefaultFontPath) ? new UI.FontFileMeasurer(UI.FontFileMeasurer.DefaultFontPath) : null);

    public int Run(GameRuntime runtime, HostSettings settings)
    {
        runtime.MakeCurrent();
        settings.Prepare?.Invoke();
        if (s_font.Value is { } font) runtime.Subsystem<UI.UiSystem>().TextMeasurer = font;
        runtime.Input.Actions.Load(runtime.Prefs); // the bindings a player set, as the window host loads them
        settings.Started?.Invoke(runtime);
        return new HostLoop(runtime, settings).Run();
    }
}
