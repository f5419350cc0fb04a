namespace Redline.Engine.Core;

public sealed partial class EngineHost
{
    PhysicsWorld? physicsWorld;
    PoseLog? poseLogOfWorld;

    /// <summary>Where the physics world writes each step's body states (see <see cref="PoseLog"/>); null writes none.</summary>
    public PoseLog? poseLog
    {
        get => poseLogOfWorld;
        set
        {
            poseLogOfWorld = value;
            if (physicsWorld is not null) physicsWorld.poseLog = value;
        }
    }

    /// <summary>The one rigid-body world of every loaded scene; made on first use and stepped after each FixedUpdate pass.</summary>
    public PhysicsWorld physics
    {
        get
        {
            if (physicsWorld is null)
            {
                physicsWorld = new PhysicsWorld { poseLog = poseLogOfWorld };
                AddFixedSystem(physicsWorld);
            }
            return physicsWorld;
        }
    }

    internal PhysicsWorld? physicsIfCreated => physicsWorld;
}
