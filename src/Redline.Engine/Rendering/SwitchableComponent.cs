namespace Redline.Engine.Rendering;

/// <summary>
/// A built-in component with an <c>enabled</c> flag (renderers, cameras, UI, audio). It runs no game callbacks;
/// the engine hears when it starts or stops running through OnEngineEnable/OnEngineDisable.
/// </summary>
public abstract class SwitchableComponent : Component
{
    [SerializeField] bool enabledFlag = true;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!isDestroyed && gameObject.scene is not null)
                Lifecycle.RefreshComponent(this, gameObject.activeInHierarchy);
        }
    }

    /// <summary>Enabled and on an active object in a loaded scene.</summary>
    public bool isActiveAndEnabled => live && !isDestroyed;

    internal override bool WantsLive => enabledFlag;

    /// <summary>The host of the scene this component lives in; null for templates.</summary>
    internal EngineHost? host => gameObject.scene?.host;
}
