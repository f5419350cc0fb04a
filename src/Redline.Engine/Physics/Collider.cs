namespace Redline.Engine;

/// <summary>A collision shape on an object; with isTrigger it is a volume that reports what enters and leaves.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
