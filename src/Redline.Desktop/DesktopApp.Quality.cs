using Redline.Engine;

namespace Redline.Desktop;

partial class DesktopApp
{
    PictureQuality? settingsQuality;

    /// <summary>
    /// Until the player picks a quality, a software OpenGL driver (no graphics card, as under a virtual
    /// display) gets the low one, which holds the frame rate there; a graphics card keeps the default.
    /// </summary>
    void PickQualityForMachine()
    {
        var renderer = GraphicsInfo.Renderer();
        Log.Info($"OpenGL renderer: {(renderer.Length > 0 ? renderer : "unknown")}");
        if (!GraphicsInfo.IsSoftware(renderer)) return;
        softwareDrawing = true;
        host.settings.machineQuality = PictureQuality.Low;
        if (options.quality is null && host.settings.quality is null) Log.Info("Software OpenGL: the picture quality is low until one is chosen in the settings");
    }

    bool softwareDrawing;
    bool slowDrawingHinted;


    /// <summary>Says once, when a software driver is asked to fill a huge window, what would make it quicker.</summary>
    void HintSlowDrawing()
    {
        if (!softwareDrawing || !GameSettings.TooBigForSoftwareDrawing(ScreenWidth, ScreenHeight))
        {
            slowDrawingHinted = false;
            return;
        }
        if (slowDrawingHinted) return;
        slowDrawingHinted = true;
        Log.Info($"Software OpenGL at {ScreenWidth}x{ScreenHeight}: {GameSettings.slowDrawingHint}");
        host.ui.ShowNotice(GameSettings.slowDrawingHint, 8f);
    }

    /// <summary>A quality picked on the settings screen takes over (from --quality too); other changes leave it.</summary>
    void OnSettingsChanged(GameSettings settings)
    {
        if (settings.quality == settingsQuality || sceneRenderer is not { } scene) return;
        settingsQuality = settings.quality;
        scene.SetQuality(RenderQuality.For(settings.shownQuality));
    }
}
