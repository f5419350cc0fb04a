namespace Redline.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : SwitchableComponent
{
    public Mesh? mesh;
    // Copied by Instantiate by reference: copies share the material, as a prefab's instances do.
    [SerializeField] Material? materialValue;
    public bool castShadows = true;
    public bool receiveShadows = true;

    /// <summary>
    /// The material drawn. Assigning replaces the whole material. Reading returns the same object as
    /// <see cref="sharedMaterial"/> (no per-renderer copy is made): clone with <c>new Material(m)</c> to change one renderer only.
    /// </summary>
    public Material? material
    {
        get => materialValue;
        set => materialValue = value;
    }

    public Material? sharedMaterial
    {
        get => materialValue;
        set => materialValue = value;
    }

    protected internal override void OnEngineEnable() => host?.render.renderers.Add(this);
    protected internal override void OnEngineDisable() => host?.render.renderers.Remove(this);
}
