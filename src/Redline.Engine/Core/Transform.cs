/*
 * Keeps each object's local position, rotation and scale, and derives its world pose from them on
 * demand. Setters change only local values and mark the transform and its descendants dirty; the
 * next read of a world value rebuilds the cached matrix and rotation, asking the parent first.
 * World-space setters convert back through the parent into local values, so the local ones are the
 * single source of truth. Parent links and child lists mirror each other, and reparenting also
 * updates the scene's list of roots.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Engine.Core;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object in a hierarchy. Axes: x right, y up, z forward;
/// a positive rotation about y turns forward toward right.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPositionValue;
    /// <summary>
    /// Identity and One are set explicitly because the struct defaults are all zeros, which would
    /// give no valid rotation and collapse the object to a point.
    /// </summary>
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;
    Transform? parentValue;
    internal readonly List<Transform> children = new();

    /// <summary>
    /// Starts true so that the first world read builds the two caches below, which hold only zeros
    /// until then.
    /// </summary>
    bool worldDirty = true;
    Matrix4x4 worldMatrix;
    Quaternion worldRotation;

    public Transform? parent => parentValue;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue is not null) t = t.parentValue;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A root yields 0, the same as a first child, so check parent to tell them apart.
    /// </summary>
    public int GetSiblingIndex() => parentValue?.children.IndexOf(this) ?? 0;

    /// <summary>The direct child with the given name, or null.</summary>
    public Transform? Find(string childName)
    {
        // Children flagged as destroyed are passed over, so a later sibling with the same name can
        // still be found.
        foreach (var child in children)
            if (child.gameObject.name == childName && !child.isDestroyed) return child;
        return null;
    }

    /// <summary>
    /// This is the live list, not a copy: reparenting a child during a foreach over it makes the
    /// enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> GetChildren() => children;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        // Normalizing here keeps rounding errors from building up when Rotate multiplies onto the
        // stored value again and again.
        set { localRotationValue = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRotationValue);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldMatrix.Translation; }
        // Under an unrotated parent at x = 10 with scale 2, setting world x = 14 stores local x =
        // (14 - 10) / 2 = 2.
        set => localPosition = parentValue is null ? value : parentValue.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left. With the
        // parent at 90 degrees about y, a world yaw of 120 stores a local 30.
        set => localRotation = parentValue is null ? value : Quaternion.Inverse(parentValue.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis up to the root and ignores rotation, so it is only
    /// approximate where a rotated child sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleValue;
            for (var p = parentValue; p is not null; p = p.parentValue) s *= p.localScaleValue;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    /// <summary>
    /// Inverted anew on each read, not cached; hold the result in a local when converting many
    /// points.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Not Matrix4x4.Invert: its x64 and ARM paths round otherwise, and the cars steer through this.
            SteadyMath.Invert(localToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        rotation = worldRotationValue;
        position = worldPosition;
    }

    /// <summary>
    /// Points take scale, rotation and translation, directions rotation only, vectors scale and
    /// rotation. With scale 2, no rotation and position (10, 0, 0), local (1, 0, 0) becomes (12, 0,
    /// 0), (1, 0, 0) and (2, 0, 0) respectively.
    /// </summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, localToWorldMatrix);

    /// <summary>Turns the forward axis toward a world point, keeping the given up as near as it can.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it was.
        if (direction.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Quat.Euler(eulerDegrees);
        // In a quaternion product the right factor acts first: delta on the right turns about the
        // object's own axes, on the left about the world's.
        if (relativeTo == Space.Self) localRotation = localRotationValue * delta;
        else rotation = delta * rotation;
    }

    public void Rotate(float xDegrees, float yDegrees, float zDegrees, Space relativeTo = Space.Self)
        => Rotate(new Vector3(xDegrees, yDegrees, zDegrees), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var delta = Quat.AxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = localRotationValue * delta;
        else rotation = delta * rotation;
    }

    public void Translate(Vector3 offset, Space relativeTo = Space.Self)
    {
        // Self offsets are rotated but not scaled, so moving by 1 covers one world unit whatever
        // the object's scale.
        position += relativeTo == Space.Self ? TransformDirection(offset) : offset;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves under a new parent; with keepWorld the world pose stays, otherwise the local one.</summary>
    public void SetParent(Transform? newParent, bool keepWorld)
    {
        if (newParent == parentValue) return;
        // Walks up from the new parent before anything changes, so a refused move leaves the
        // hierarchy intact. A cycle would make root and lossyScale loop forever.
        for (var p = newParent; p is not null; p = p.parentValue)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of itself");

        // World pose and scene must be read before relinking, since afterwards they would be
        // worked out through the new parent.
        var worldPosition = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var oldScene = gameObject.scene;
        var go = gameObject;

        if (parentValue is null) go.rootScene?.roots.Remove(go);
        SetParentRaw(newParent);
        if (newParent is null)
        {
            go.rootScene = oldScene;
            oldScene?.roots.Add(go);
        }
        else
        {
            go.rootScene = null;
        }

        if (keepWorld)
        {
            position = worldPosition;
            rotation = worldRot;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local 0.5. A zero parent axis cannot
            // be divided out, so the world value is stored as it is.
            localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
        }

        var newScene = go.scene;
        if (newScene != oldScene && newScene is not null) newScene.host.RegisterTree(go);
        Lifecycle.RefreshHierarchy(go);
    }

    /// <summary>
    /// Relinks only: local values stay, so the world pose may change, and the caller sees to cycles
    /// and scene roots.
    /// </summary>
    internal void SetParentRaw(Transform? newParent)
    {
        parentValue?.children.Remove(this);
        parentValue = newParent;
        newParent?.children.Add(this);
        MarkDirty();
    }

    internal void DetachFromParent()
    {
        parentValue?.children.Remove(this);
        parentValue = null;
    }

    void MarkDirty()
    {
        // A dirty transform's descendants are dirty too: none can refresh without refreshing it first.
        if (worldDirty) return;
        worldDirty = true;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        // Vectors are rows here, so the leftmost matrix acts first: scale, then rotation, then
        // translation. Another order would scale or rotate the position too.
        var local = Matrix4x4.CreateScale(localScaleValue)
                    * Matrix4x4.CreateFromQuaternion(localRotationValue)
                    * Matrix4x4.CreateTranslation(localPositionValue);
        if (parentValue is null)
        {
            worldMatrix = local;
            worldRotation = localRotationValue;
        }
        else
        {
            // Reading the parent's property refreshes it first, so the recursion climbs until it
            // meets a clean ancestor or the root.
            worldMatrix = local * parentValue.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parentValue.rotation * localRotationValue);
        }
        worldDirty = false;
    }

    /// <summary>
    /// Copies local values only, not the parent, so under different parents the two world poses can
    /// differ.
    /// </summary>
    internal void CopyPoseFrom(Transform source)
    {
        localPositionValue = source.localPositionValue;
        localRotationValue = source.localRotationValue;
        localScaleValue = source.localScaleValue;
        MarkDirty();
    }
}
