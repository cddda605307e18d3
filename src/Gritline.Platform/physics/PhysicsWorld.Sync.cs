/*
 * Keeps the scene's objects and the Jitter2 bodies in agreement, in both directions. Sync carries
 * changes from the scene: moved poses first, then ownership and shapes, driven by dirty flags and
 * lists that other code fills. Within a step, kinematic targets become velocities, wheels and
 * terrain contacts are worked out, and after Jitter2 has stepped WritePosesBack returns the
 * results to the transforms. A Jitter2 body sits at its centre of mass while the scene object sits
 * at its own origin, so each crossing between them adds or subtracts the rotated
 * localCenterOfMass. The scratch lists are shared fields, so the rebuilds must not be nested.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Physics;

// Keeping the Jitter2 world and the scene in step: who owns which collider, shapes, teleports and poses.
public sealed partial class PhysicsWorld
{
    // How far a collider must move against its body before the body's shapes are rebuilt: well above the float
    // error of a transform chain, well below anything a player could see.
    const float PartMoveTolerance = 1e-4f;

    /// <summary>Brings the Jitter2 world up to date with the scene: new parts, changed shapes, teleports.</summary>
    internal void Sync()
    {
        // Teleports go first because they can set structureDirty, when a part has moved within its
        // body or a scale has changed; the next line then handles that in the same call.
        if (poseDirtyBodies.Count > 0 || poseDirtyColliders.Count > 0) { ApplyTeleports(); MarkBallsDirty(); }
        if (structureDirty) { RebuildStructure(); MarkBallsDirty(); }
    }

    /// <summary>
    /// Settles ownership of colliders and wheels first and rebuilds bodies last, so a body that
    /// gains or loses several colliders is rebuilt once, with its final set.
    /// </summary>
    void RebuildStructure()
    {
        // Cleared before the work, so a mark made while it runs is kept for the next Sync.
        structureDirty = false;
        foreach (var c in colliders)
        {
            var owner = FindOwner(c.SceneObject);
            if (owner != null && !c.CanMove)
            {
                // Warns only while the shapes are still to be built; RebuildStatic clears
                // shapesDirty, so later passes stay quiet about the same collider.
                if (c.owner == null && c.shapesDirty && !c.IsHeightField)
                    Log.Warning($"{c.GetType().Name} on '{c.Name}' cannot move with the body of '{owner.Name}'; it stays where it is as static scenery.");
                owner = null;
            }
            if (c.owner != owner)
            {
                // Detach needs the old owner to find the shapes and sets c.owner to null itself,
                // so the new owner is assigned after it.
                Detach(c);
                c.owner = owner;
                c.shapesDirty = true;
                if (owner != null)
                {
                    owner.colliders.Add(c);
                    owner.shapesDirty = true;
                }
            }
            if (c.shapesDirty)
            {
                // An owned collider keeps its own flag here; RebuildBody clears it once the whole
                // body is rebuilt. Only ownerless colliders are built on the spot.
                if (owner != null) owner.shapesDirty = true;
                else RebuildStatic(c);
            }
        }
        foreach (var w in wheels)
        {
            var owner = FindOwner(w.SceneObject);
            if (w.owner == owner) continue;
            if (w.owner != null)
            {
                w.owner.wheels.Remove(w);
                w.owner.wheelCores.Remove(w.core);
            }
            w.owner = owner;
            // The contact was found while the wheel belonged to another body, so it must not carry
            // over to the new one.
            w.core.ClearContact();
            if (owner != null)
            {
                owner.wheels.Add(w);
                owner.wheelCores.Add(w.core);
            }
        }
        foreach (var b in bodies)
            if (b.shapesDirty) RebuildBody(b);
    }

    /// <summary>The nearest rigid body of this world on the object or above it.</summary>
    RigidBody? FindOwner(SceneObject obj)
    {
        // Starts at the object itself and climbs, so the nearest body wins. A body that is
        // unregistered or belongs to another world is passed over and the search goes on above it.
        // Null means static scenery.
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody rb && rb.world == this && rb.body != null) return rb;
        }
        return null;
    }

    /// <summary>Takes a collider's shapes out of whatever holds them.</summary>
    void Detach(Collider c)
    {
        if (c.owner != null)
        {
            var body = c.owner.body;
            // Must run before ForgetShapes empties c.shapes. Mass is left as it is, because
            // shapesDirty on the owner makes RebuildBody set it afresh.
            if (body != null)
                foreach (var s in c.shapes)
                    if (s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.owner.colliders.Remove(c);
            c.owner.shapesDirty = true;
            c.owner = null;
        }
        ForgetShapes(c);
        if (c.staticBody != null)
        {
            MarkSceneryDirty();
            // A height field's static body belongs to its TerrainContacts and is removed through
            // the terrain slot below; here only the reference to it is dropped.
            if (!c.IsHeightField && world.RigidBodies.Contains(c.staticBody)) world.Remove(c.staticBody);
            c.staticBody = null;
        }
        if (c.IsHeightField) RemoveTerrainSlot(c);
        c.shapesDirty = true;
    }

    /// <summary>
    /// Drops the bookkeeping only: the shapes stay on their Jitter2 body. Callers take them off
    /// first, while c.shapes still lists them, or remove the whole body.
    /// </summary>
    void ForgetShapes(Collider c)
    {
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        c.shapes.Clear();
    }

    void RebuildStatic(Collider c)
    {
        c.shapesDirty = false;
        MarkSceneryDirty();
        var t = c.Transform;
        // Remembered so that ApplyTeleports can tell a change of scale, which needs new shapes,
        // from a plain move, which needs only a new pose.
        c.builtScale = t.LossyScale;
        if (c.IsHeightField)
        {
            EnsureTerrainSlot((TerrainCollider)c);
            return;
        }

        var body = c.staticBody;
        if (body == null)
        {
            body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            c.staticBody = body;
        }
        foreach (var s in c.shapes) if (s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        ForgetShapes(c);

        shapeScratch.Clear();
        // A collider may supply finished static shapes itself; when it returns false, its
        // primitives are wrapped instead, each with its own offset and rotation.
        if (!c.BuildStaticShapes(shapeScratch, c.builtScale))
        {
            primitives.Clear();
            c.BuildPrimitives(primitives, c.builtScale);
            foreach (var p in primitives)
                shapeScratch.Add(new ColliderShape(c, p.Shape, p.Offset.ToJ(), JMatrix.CreateFromQuaternion(p.Rotation.ToJ())));
        }
        foreach (var s in shapeScratch)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(s);
            shapeOwners[s.ShapeId] = c;
        }
        shapeScratch.Clear();
        // Scale is already in the shapes and no centre of mass is subtracted from them, so the
        // static body takes the object's pose directly.
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
    }

    /// <summary>
    /// Rebuilds every collider of the body, not just the changed one: a new centre of mass shifts
    /// the offset of all its shapes.
    /// </summary>
    void RebuildBody(RigidBody b)
    {
        b.shapesDirty = false;
        var body = b.body;
        if (body == null) return;
        var t = b.Transform;
        Vector3 origin = t.Position;
        Quaternion rotation = t.Rotation;
        Quaternion inverse = Quaternion.Inverse(rotation);

        foreach (var c in b.colliders)
        {
            foreach (var s in c.shapes) if (s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            ForgetShapes(c);
        }

        // Gather every primitive in the object's frame, then weigh them for the centre of mass.
        primitives.Clear();
        placed.Clear();
        Vector3 weighted = Vector3.Zero;
        float volume = 0;
        foreach (var c in b.colliders)
        {
            var ct = c.Transform;
            c.builtScale = ct.LossyScale;
            // Built from local transforms, so that ApplyTeleports, which uses the same method,
            // compares like with like. World poses serve only when the body is not above the
            // collider.
            if (!TryPoseInBody(ct, t, out c.builtOffset, out c.builtRotation))
            {
                c.builtOffset = Vector3.Transform(ct.Position - origin, inverse);
                c.builtRotation = Quaternion.Normalize(inverse * ct.Rotation);
            }
            c.shapesDirty = false;
            primitives.Clear();
            c.BuildPrimitives(primitives, c.builtScale);
            foreach (var p in primitives)
            {
                Vector3 pos = c.builtOffset + Vector3.Transform(p.Offset, c.builtRotation);
                Quaternion rot = Quaternion.Normalize(c.builtRotation * p.Rotation);
                placed.Add((c, p, pos, rot));
                // Triggers are placed on the body but carry no weight in its centre of mass.
                if (c.IsTrigger) continue;
                p.Shape.CalculateMassInertia(out _, out JVector com, out float m);
                if (!(m > 0) || !float.IsFinite(m)) continue;
                // Weights each primitive's own centre by the mass its shape reports. Weights 1 at
                // x = 0 and 3 at x = 4 sum to 12 over 4, so the centre is x = 3 and the shapes end
                // up at -3 and 1.
                weighted += (pos + Vector3.Transform(com.ToV(), rot)) * m;
                volume += m;
            }
        }
        // An explicit centre wins; with nothing weighable, such as triggers only, the object's
        // origin is used.
        Vector3 centre = b.HasExplicitCenterOfMass ? b.ExplicitCenterOfMass : volume > 0 ? weighted / volume : Vector3.Zero;
        b.localCenterOfMass = centre;

        foreach (var (c, p, pos, rot) in placed)
        {
            var shape = new ColliderShape(c, p.Shape, (pos - centre).ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(shape);
            shapeOwners[shape.ShapeId] = c;
        }
        placed.Clear();
        b.shapeRadius = ShapeRadius(b);

        try { body.SetMassInertia(b.Mass); }
        catch (ArgumentException e)
        {
            Log.Warning($"Rigid body '{b.Name}': colliders give no usable inertia ({e.Message}); using a solid ball.");
            // Inertia of a solid ball of radius 1, 0.4 times the mass: a mass of 10 gives 4 about
            // each axis.
            body.SetMassInertia(JSymmetricMatrix.Identity * (0.4f * b.Mass), b.Mass, false);
        }
        body.Position = (origin + Vector3.Transform(centre, rotation)).ToJ();
        body.Orientation = rotation.ToJ();
        body.SetActivationState(true);
    }

    /// <summary>How far the body's shapes reach from its centre of mass, whichever way it is turned.</summary>
    static float ShapeRadius(RigidBody b)
    {
        float radius = 0;
        foreach (var c in b.colliders)
            foreach (var s in c.shapes)
            {
                s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                // Takes the larger reach on each axis, so the length bounds the box's farthest
                // corner in any orientation. Min (-1, -2, 0) and max (3, 1, 1) give (3, 2, 1),
                // about 3.74.
                var far = Vector3.Max(Vector3.Abs(box.Min.ToV()), Vector3.Abs(box.Max.ToV()));
                radius = MathF.Max(radius, far.Length());
            }
        // A little over, like the scenery's boxes: a ray cast may land a hair outside a shape.
        return radius + 0.01f;
    }

    void ApplyTeleports()
    {
        for (int i = 0; i < poseDirtyBodies.Count; i++)
        {
            var b = poseDirtyBodies[i];
            b.poseDirty = false;
            if (b.body == null) continue;
            var t = b.Transform;
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q))
            {
                Log.Warning($"'{b.Name}' was moved to a pose that is not finite; the body stays where it was.");
                // Only the pose is skipped: the flag is already cleared and the list is emptied
                // below, so the warning comes once per move.
                continue;
            }
            b.body.Position = (p + Vector3.Transform(b.localCenterOfMass, q)).ToJ();
            b.body.Orientation = q.ToJ();
            b.body.SetActivationState(true);
            // Both ends of the drawing interpolation are set to the new pose, otherwise the body
            // would be drawn sliding over from its old place.
            b.previousPosition = b.currentPosition = p;
            b.previousRotation = b.currentRotation = q;
        }
        poseDirtyBodies.Clear();

        for (int i = 0; i < poseDirtyColliders.Count; i++)
        {
            var c = poseDirtyColliders[i];
            c.poseDirty = false;
            if (c.world != this) continue;
            var t = c.Transform;
            if (c.owner != null)
            {
                // Moving a part of a body counts only if it moved relative to the body. The relative pose comes
                // from the local transforms between the two, never from world poses: far from the origin the
                // float error of a world pose alone would look like a move, and rebuild the body every step.
                if (!TryPoseInBody(t, c.owner.Transform, out var offset, out var rot) ||
                    Vector3.DistanceSquared(offset, c.builtOffset) > PartMoveTolerance * PartMoveTolerance ||
                    MathF.Abs(Quaternion.Dot(rot, c.builtRotation)) < 0.999999f ||
                    Vector3.DistanceSquared(t.LossyScale, c.builtScale) > 1e-10f)
                {
                    // Marking the owner is enough, since RebuildBody redoes all its colliders. The
                    // dot product is the cosine of half the angle, so a turn counts from about
                    // 0.16 degrees; its absolute value is used because q and -q are the same
                    // rotation.
                    c.owner.shapesDirty = true;
                    structureDirty = true;
                }
            }
            else if (Vector3.DistanceSquared(t.LossyScale, c.builtScale) > 1e-10f)
            {
                c.shapesDirty = true;
                structureDirty = true;
            }
            else if (c.staticBody != null && !c.IsHeightField)
            {
                c.staticBody.Position = t.Position.ToJ();
                c.staticBody.Orientation = t.Rotation.ToJ();
                MarkSceneryDirty();
            }
        }
        poseDirtyColliders.Clear();
    }

    /// <summary>
    /// The pose of <paramref name="part"/> in the frame of <paramref name="body"/>, one of its ancestors (or
    /// itself), built from the local transforms in between with the same lossy scale the transforms use, so it
    /// does not depend on where the body is. False when the body is not above the part.
    /// </summary>
    static bool TryPoseInBody(Transform part, Transform body, out Vector3 offset, out Quaternion rotation)
    {
        // When part and body are the same transform the loop does not run, and the result is zero
        // offset and identity.
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        for (var t = part; t != body;)
        {
            var parent = t.Parent;
            if (parent == null) return false;
            // The offset gathered so far is already scaled, so it is only rotated; just the new
            // local position takes the parent's scale. Local (1, 0, 0) under an arm of scale 2
            // gives (2, 0, 0); with the arm unrotated at (0, 3, 0) in a body of scale 1, the
            // result is (2, 3, 0).
            offset = parent.LossyScale * t.LocalPosition + Vector3.Transform(offset, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
            t = parent;
        }
        rotation = Quaternion.Normalize(rotation);
        return true;
    }

    /// <summary>
    /// Turns move and rotation targets into the velocities that reach them in one step of dt, so
    /// Jitter2 carries the body there instead of it jumping. dt must be above zero, which
    /// OnPhysicsStep checks.
    /// </summary>
    void ApplyKinematicMoves(float dt)
    {
        foreach (var b in bodies)
        {
            var body = b.body;
            if (body == null || !b.IsKinematic) continue;
            Quaternion q = body.Orientation.ToQ();
            Quaternion target = b.hasRotationTarget ? b.rotationTarget : q;
            Vector3 objectNow = body.Position.ToV() - Vector3.Transform(b.localCenterOfMass, q);
            Vector3 objectTarget = b.hasMoveTarget ? b.moveTarget : objectNow;
            // The object turns about its origin, so a pure turn still moves the centre of mass. A
            // centre at (1, 0, 0) turned 90 degrees about Y goes to (0, 0, -1), a move of (-1, 0,
            // -1).
            Vector3 comTarget = objectTarget + Vector3.Transform(b.localCenterOfMass, target);
            Vector3 velocity = (comTarget - body.Position.ToV()) / dt;

            Vector3 angular = Vector3.Zero;
            if (b.hasRotationTarget)
            {
                Quaternion delta = Quaternion.Normalize(target * Quaternion.Conjugate(q));
                // Takes the shorter way round: a turn of 270 degrees becomes 90 the other way.
                if (delta.W < 0) delta = -delta;
                float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
                // Below this the axis cannot be had without dividing by almost zero, so the
                // angular velocity stays zero.
                if (sinHalf > 1e-7f)
                {
                    float angle = 2 * MathF.Atan2(sinHalf, delta.W);
                    angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
                }
            }
            // Targets last one step; without a new one the next pass computes zero velocity and
            // the body stops.
            b.hasMoveTarget = b.hasRotationTarget = false;
            body.Velocity = velocity.ToJ();
            body.AngularVelocity = angular.ToJ();
            if (velocity != Vector3.Zero || angular != Vector3.Zero) body.SetActivationState(true);
        }
    }

    void StepWheels(float dt)
    {
        foreach (var b in bodies)
        {
            if (b.wheels.Count == 0 || b.body == null || b.IsKinematic) continue;
            for (int i = 0; i < b.wheels.Count; i++)
            {
                var w = b.wheels[i];
                var t = w.Transform;
                var core = w.core;
                // Each core is refreshed from its transform before the single solver call below,
                // which takes all the body's wheels together.
                core.Origin = t.Position;
                core.FrameRotation = t.Rotation;
                core.Up = Vector3.Transform(Vector3.UnitY, core.FrameRotation);
                core.ForwardAxis = Vector3.Transform(Vector3.UnitZ, core.FrameRotation);
                core.Layer = w.SceneObject.Layer;
                core.IgnoreBody = b.body;
            }
            WheelSolver.Step(b.body, b.wheelCores, this, gravity, dt);
        }
    }

    void CollideTerrains()
    {
        if (terrainSlots.Count == 0) return;
        foreach (var slot in terrainSlots)
        {
            if (slot.Contacts == null) continue;
            RefreshField(slot);
            int terrainLayer = slot.Collider.Layer;
            foreach (var b in bodies)
            {
                var body = b.body;
                // Sleeping bodies are skipped, so terrain contacts are made only for bodies that
                // are awake.
                if (body == null || !body.IsActive) continue;
                foreach (var c in b.colliders)
                {
                    if (c.IsTrigger || LayerMatrix.Ignores(c.Layer, terrainLayer, false)) continue;
                    foreach (var s in c.shapes) slot.Contacts.Collide(s);
                }
            }
        }
    }

    void WritePosesBack()
    {
        WritingPoses = true;
        try
        {
            foreach (var b in bodies)
            {
                var body = b.body;
                if (body == null) continue;
                // Shifted before the sleep check, so a body that has come to rest gets equal
                // previous and current poses and drawing stops blending it.
                b.previousPosition = b.currentPosition;
                b.previousRotation = b.currentRotation;
                if (!body.IsActive) continue;

                var w = body.AngularVelocity.ToV();
                float max = b.MaxAngularVelocity;
                // Runs after the step, so the cap limits the speed the next step starts with, not
                // the turn just made.
                if (w.LengthSquared() > max * max) body.AngularVelocity = (Vector3.Normalize(w) * max).ToJ();

                Quaternion q = Quaternion.Normalize(body.Orientation.ToQ());
                Vector3 p = body.Position.ToV() - Vector3.Transform(b.localCenterOfMass, q);
                if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q))
                {
                    // Something blew up; put the body back where it was rather than spread NaN through the scene.
                    Log.Error($"Physics produced a pose that is not finite for '{b.Name}'; reset to its last pose.");
                    // currentPosition still holds the last finite pose, as it is only updated past
                    // this check. The velocities are zeroed too, or they could spoil the next
                    // step.
                    body.Position = (b.currentPosition + Vector3.Transform(b.localCenterOfMass, b.currentRotation)).ToJ();
                    body.Orientation = b.currentRotation.ToJ();
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    continue;
                }
                b.currentPosition = p;
                b.currentRotation = q;
                // WritingPoses is true here, which marks the change as physics' own and not a
                // teleport; the finally block resets it even if a write throws.
                b.Transform.SetPositionAndRotation(p, q);
            }
        }
        finally { WritingPoses = false; }
    }

    // ---- terrains --------------------------------------------------------------------------------------

    void EnsureTerrainSlot(TerrainCollider c)
    {
        var slot = FindSlot(c);
        if (slot == null)
        {
            slot = new TerrainSlot { Collider = c };
            terrainSlots.Add(slot);
        }
        var terrain = c.Terrain;
        var field = terrain?.Field;
        if (field == null)
        {
            Log.Warning($"Terrain collider on '{c.Name}' has no terrain with data; it collides with nothing.");
            slot.Contacts?.Remove();
            slot.Contacts = null;
            slot.Field = null;
            c.staticBody = null;
            return;
        }
        // Contacts are built for one height field, so a different field needs new ones; an
        // unchanged field keeps them.
        if (slot.Contacts == null || slot.Field != field)
        {
            slot.Contacts?.Remove();
            slot.Contacts = new TerrainContacts(world, field);
            slot.Contacts.Body.Tag = c;
            slot.Field = field;
        }
        c.staticBody = slot.Contacts.Body;
    }

    /// <summary>Picks up edits of the terrain's data and moves of its object.</summary>
    void RefreshField(TerrainSlot slot)
    {
        var field = slot.Collider.Terrain?.Field;
        // The slot is already in the list, so EnsureTerrainSlot updates it in place and
        // CollideTerrains can call this while looping over the slots.
        if (field != slot.Field) EnsureTerrainSlot(slot.Collider);
    }

    TerrainSlot? FindSlot(Collider c)
    {
        foreach (var s in terrainSlots) if (s.Collider == c) return s;
        return null;
    }

    void RemoveTerrainSlot(Collider c)
    {
        var slot = FindSlot(c);
        if (slot == null) return;
        // Contacts go before the slot is dropped, since the slot is what leads to them. A collider
        // without a slot is left alone.
        slot.Contacts?.Remove();
        terrainSlots.Remove(slot);
    }
}
