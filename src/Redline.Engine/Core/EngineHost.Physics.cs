namespace Redline.Engine;

public sealed partial class EngineHost
{
    PhysicsWorld? physicsWorld;

    /// <summary>The one rigid-body world of every loaded scene; made on first use and stepped after each FixedUpdate pass.</summary>
    public PhysicsWorld physics
    {
        get
        {
            if (physicsWorld is null)
            {
                physicsWorld = new PhysicsWorld();
                AddFixedSystem(physicsWorld);
            }
            return physicsWorld;
        }
    }

    internal PhysicsWorld? physicsIfCreated => physicsWorld;
}
