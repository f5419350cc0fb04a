namespace Redline.Engine.Core;

// Host-wide presentation state: what is drawn, the UI and its pointer, the virtual input, tweens and the mixer.
public sealed partial class EngineHost
{
    RenderState? renderState;
    UIState? uiState;
    InputState? inputState;
    TweenRegistry? tweenRegistry;
    Mixer? mixerValue;
    PresentationFrame? presentationFrame;
    int screenWidthValue = 1920;
    int screenHeightValue = 1080;
    uint presentationSeed = 0x2545F491u;

    /// <summary>Renderers, cameras, lights, particles, trails and scene-wide render settings.</summary>
    public RenderState render => renderState ??= Present(new RenderState());

    /// <summary>Canvases, the pointer and hit testing.</summary>
    public UIState ui => uiState ??= Present(new UIState(this));

    /// <summary>Keys, gamepad axes and touch buttons behind VirtualInput.</summary>
    public InputState input => inputState ??= Present(new InputState(this));

    public TweenRegistry tweens => tweenRegistry ??= Present(new TweenRegistry());

    /// <summary>The software mixer the backend pulls audio from.</summary>
    public Mixer mixer => mixerValue ??= Present(new Mixer(this));

    /// <summary>Window size in pixels, set by the backend; the canvases scale to it. Starts at 1920×1080.</summary>
    public int screenWidth => screenWidthValue;
    public int screenHeight => screenHeightValue;

    public void SetScreenSize(int width, int height)
    {
        if ((width > 0 && width != screenWidthValue) || (height > 0 && height != screenHeightValue)) uiState?.ScreenResized();
        if (width > 0) screenWidthValue = width;
        if (height > 0) screenHeightValue = height;
    }

    internal int NextPresentationSeed()
    {
        presentationSeed = presentationSeed * 1664525u + 1013904223u;
        return (int)(presentationSeed >> 1);
    }

    T Present<T>(T state)
    {
        if (presentationFrame is null)
        {
            presentationFrame = new PresentationFrame(this);
            AddFrameSystem(presentationFrame);
        }
        return state;
    }

    /// <summary>After LateUpdate: tweens, particles and trails advance, sounds track their motion, input closes its frame.</summary>
    sealed class PresentationFrame : IFrameSystem
    {
        readonly EngineHost host;

        public PresentationFrame(EngineHost host) => this.host = host;

        public void Frame(float deltaTime, float unscaledDeltaTime)
        {
            host.tweenRegistry?.Frame(deltaTime, unscaledDeltaTime);
            host.renderState?.Frame(deltaTime);
            host.mixerValue?.Frame(unscaledDeltaTime);
            host.inputState?.EndFrame();
        }
    }
}
