using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Sits on a wheel collider, finds out each frame what the wheel stands on and, while the wheel slips past
/// that surface's limits, shows the surface's dust, lays skid marks into the scene's <see cref="Skidmark"/>
/// and plays its skid sound louder the more it slips. A surface is known by its texture: the heaviest
/// terrain layer under the wheel, or the main texture of the mesh material (or sub-mesh) it touches. Grip is
/// the wheel collider's own; nothing here changes the physics.
/// </summary>
public class Wheels : Behaviour
{
    /// <summary>One kind of ground, told apart by its texture, with its own dust, sound and slip limits.</summary>
    public class SurfaceType
    {
        public string? surfaceName;
        public Texture? texture;
        public SceneObject? skidParticle;
        public AudioClip? skidSound;
        public float sidewaySlipLimit;
        public float forwardSlipLimit;
        public bool allowSkidmark;
    }

    public enum MeshSurfaceDetection { SingleMaterial = 0, MultipleMaterial = 1 }

    public bool useSurfaceDetection = true;
    public bool enableSkidmarks = true;
    public Skidmark? skidmarks;
    public int lastSkid;
    public MeshSurfaceDetection meshSurfaceDetection = MeshSurfaceDetection.SingleMaterial;
    public AudioSource? skidAudioSource;
    public List<SurfaceType> surfaceTypes = new();
    public WheelCollider? _wc;
    public WheelHit wheelHit;
    public Terrain? terrain;
    public TerrainData? terrainData;
    public TerrainLayer[]? splatPrototypes;
    public RaycastHit hit;
    public Texture? currentTexture;
    public SceneObject? _skidObject;
    public AudioClip? _skidSound;
    public float sidewaySlipLimit;
    public float forwardSlipLimit;

    const float RayLift = 0.1f;
    const float RayReachBelowWheel = 0.2f;
    const float SurfaceSkidIntensity = 1f;
    const float SimpleSkidIntensity = 0.75f;
    const float SurfaceSkidVolumeFloor = 0.5f;

    // The dust copies under this wheel, found once by their "(Clone)" names: one per surface type, and the
    // simple mode's own. Looking them up by name every frame would build strings every frame.
    ParticleEmitter?[] surfaceEmitters = Array.Empty<ParticleEmitter?>();
    ParticleEmitter? simpleEmitter;
    float[] weights = Array.Empty<float>();
    // Whether any dust under this wheel may still be on. Only this wheel turns its dust on, so once all of it
    // is off, stopping it again each frame (a component lookup on every child) changes nothing.
    bool mayEmit = true;

    protected override void OnStart()
    {
        Initialize();
        GetTerrainInfo();
    }

    protected override void OnFrame()
    {
        if (useSurfaceDetection) SurfaceDetection();
        else NonSurfaceDetection();
    }

    public void Initialize()
    {
        _wc = GetComponent<WheelCollider>();
        // A fresh wheel has laid no mark: its first one must start a strip, not join slot 0.
        lastSkid = -1;
        if (skidAudioSource != null)
        {
            skidAudioSource.SpatialBlend = 1f;
            skidAudioSource.Loop = true;
            skidAudioSource.Volume = 0f;
            skidAudioSource.Play();
        }

        if (useSurfaceDetection)
            for (int i = 0; i < surfaceTypes.Count; i++)
                if (surfaceTypes[i].skidParticle != null) CopyParticles(surfaceTypes[i].skidParticle!);

        if (enableSkidmarks) skidmarks = SceneObject.FindObjectOfType<Skidmark>();

        if (!useSurfaceDetection)
        {
            if (_skidObject != null) simpleEmitter = CopyParticles(_skidObject);
            if (_skidSound != null && skidAudioSource != null)
            {
                skidAudioSource.Clip = _skidSound;
                // The source had no clip to start with when it was set up above.
                if (!skidAudioSource.IsPlaying) skidAudioSource.Play();
            }
        }
        FindSurfaceEmitters();
        // The terrain weights are read from the first metre driven: their array is made now, at set-up.
        var terrain = Terrain.ActiveTerrain?.Data;
        if (terrain != null && weights.Length != terrain.AlphamapLayers) weights = new float[terrain.AlphamapLayers];
    }

    ParticleEmitter? CopyParticles(SceneObject template)
    {
        var copy = SceneObject.Instantiate(template, Transform.Position, Quaternion.Identity, Transform);
        var emitter = copy.GetComponentInChildren<ParticleEmitter>(true);
        if (emitter != null) emitter.Emitting = false;
        return emitter;
    }

    void FindSurfaceEmitters()
    {
        surfaceEmitters = new ParticleEmitter?[surfaceTypes.Count];
        for (int i = 0; i < surfaceTypes.Count; i++)
        {
            var particle = surfaceTypes[i].skidParticle;
            if (particle == null) continue;
            surfaceEmitters[i] = Transform.Find(particle.Name + "(Clone)")?.SceneObject
                .GetComponentInChildren<ParticleEmitter>(true);
        }
    }

    public void GetTerrainInfo()
    {
        var active = Terrain.ActiveTerrain;
        if (active == null) return;
        terrain = active;
        terrainData = active.Data;
        splatPrototypes = new TerrainLayer[active.Layers.Count];
        for (int i = 0; i < splatPrototypes.Length; i++) splatPrototypes[i] = active.Layers[i];
    }

    public void SurfaceDetection()
    {
        if (CastSurfaceRay(out hit))
        {
            if (hit.Collider is TerrainCollider)
            {
                if (splatPrototypes != null)
                {
                    int layer = GetTerrainTexture(Transform.Position);
                    if ((uint)layer < (uint)splatPrototypes.Length) currentTexture = splatPrototypes[layer].Texture as Texture;
                }
            }
            else if (hit.Collider!.GetComponent<Renderer>() is { } renderer)
            {
                currentTexture = meshSurfaceDetection == MeshSurfaceDetection.MultipleMaterial
                    ? GetSurfaceTexture()
                    : renderer.SharedMaterial?.MainTexture;
            }
        }
        if (skidAudioSource != null && !skidAudioSource.IsPlaying) skidAudioSource.Play();
        ReadGroundHit();
        EmitSkidParticles();
    }

    bool CastSurfaceRay(out RaycastHit result)
    {
        result = default;
        if (_wc == null) return false;
        var origin = Transform.Position + Vector3.UnitY * RayLift;
        return Physics.Raycast(origin, -Vector3.UnitY, out result, _wc.Radius + RayReachBelowWheel);
    }

    void ReadGroundHit()
    {
        if (_wc != null) _wc.GetGroundHit(out wheelHit);
        else wheelHit = default;
    }

    /// <summary>
    /// The layer weights of the active terrain at a world position, in layer order. The array is the wheel's
    /// own and is refilled by the next call: copy it to keep it.
    /// </summary>
    public float[] GetTextureMix(Vector3 worldPos)
    {
        var active = Terrain.ActiveTerrain;
        var data = active?.Data;
        if (active == null || data == null) return Array.Empty<float>();
        if (weights.Length != data.AlphamapLayers) weights = new float[data.AlphamapLayers];
        var corner = active.Position;
        int x = (int)((worldPos.X - corner.X) / data.Size.X * data.AlphamapWidth);
        int z = (int)((worldPos.Z - corner.Z) / data.Size.Z * data.AlphamapHeight);
        data.GetWeights(x, z, weights);
        return weights;
    }

    /// <summary>The heaviest terrain layer at a world position; ties go to the lower index, no weights give 0.</summary>
    public int GetTerrainTexture(Vector3 worldPos)
    {
        var mix = GetTextureMix(worldPos);
        int best = 0;
        for (int i = 1; i < mix.Length; i++)
            if (mix[i] > mix[best]) best = i;
        return best;
    }

    /// <summary>
    /// The main texture of the material of the sub-mesh the wheel stands on, or null off any rendered mesh.
    /// A hit past the last sub-mesh keeps the current texture.
    /// </summary>
    public Texture? GetSurfaceTexture()
    {
        if (!CastSurfaceRay(out var surface)) return null;
        var renderer = surface.Collider!.GetComponent<Renderer>();
        if (renderer == null) return null;
        var mesh = surface.Collider.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh == null) return currentTexture;
        int triangles = 0;
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            triangles += mesh.GetIndexCount(i) / 3;
            if (triangles > surface.TriangleIndex) return renderer.GetSharedMaterial(i)?.MainTexture;
        }
        return currentTexture;
    }

    public void EmitSkidParticles()
    {
        bool grounded = wheelHit.Normal != Vector3.Zero;
        for (int i = 0; i < surfaceTypes.Count; i++)
        {
            var type = surfaceTypes[i];
            var emitter = i < surfaceEmitters.Length ? surfaceEmitters[i] : null;
            if (!ReferenceEquals(currentTexture, type.texture))
            {
                if (emitter != null) emitter.Emitting = false;
                continue;
            }

            if (type.skidSound != null && skidAudioSource != null) skidAudioSource.Clip = type.skidSound;
            bool skidding = grounded &&
                (MathF.Abs(wheelHit.SidewaysSlip) >= type.sidewaySlipLimit || MathF.Abs(wheelHit.ForwardSlip) >= type.forwardSlipLimit);
            if (skidding)
            {
                if (emitter != null) emitter.Emitting = mayEmit = true;
                if (skidmarks != null && type.allowSkidmark)
                    lastSkid = skidmarks.AddSkidMark(MarkPoint(), wheelHit.Normal, SurfaceSkidIntensity, lastSkid);
                if (skidAudioSource != null)
                    skidAudioSource.Volume = MathF.Abs(wheelHit.SidewaysSlip) + MathF.Abs(wheelHit.ForwardSlip) + SurfaceSkidVolumeFloor;
            }
            else
            {
                StopAllEmitters();
                lastSkid = -1;
                if (skidAudioSource != null) skidAudioSource.Volume -= GameTime.DeltaTime;
            }
        }
    }

    public void NonSurfaceDetection()
    {
        ReadGroundHit();
        SimpleSkid();
    }

    /// <summary>The simple mode's effects for the contact in <see cref="wheelHit"/>.</summary>
    internal void SimpleSkid()
    {
        bool grounded = wheelHit.Normal != Vector3.Zero;
        bool skidding = grounded &&
            (MathF.Abs(wheelHit.SidewaysSlip) >= sidewaySlipLimit || MathF.Abs(wheelHit.ForwardSlip) >= forwardSlipLimit);
        if (skidding)
        {
            if (simpleEmitter != null) simpleEmitter.Emitting = mayEmit = true;
            if (skidmarks != null)
                lastSkid = skidmarks.AddSkidMark(MarkPoint(), wheelHit.Normal, SimpleSkidIntensity, lastSkid);
            if (skidAudioSource != null)
                skidAudioSource.Volume = MathF.Abs(wheelHit.SidewaysSlip) + MathF.Abs(wheelHit.ForwardSlip);
        }
        else
        {
            if (skidAudioSource != null) skidAudioSource.Volume -= GameTime.DeltaTime;
            lastSkid = -1;
            if (simpleEmitter != null) simpleEmitter.Emitting = false;
        }
    }

    /// <summary>Where the mark goes: the contact point carried on by one physics step, so it lies under the tyre when drawn.</summary>
    Vector3 MarkPoint()
    {
        var body = _wc?.AttachedRigidBody;
        var velocity = body != null ? body.Velocity : Vector3.Zero;
        return wheelHit.Point + velocity * GameTime.FixedDeltaTime;
    }

    void StopAllEmitters()
    {
        if (!mayEmit) return;
        mayEmit = false;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var emitter = t.GetChild(i).SceneObject.GetComponent<ParticleEmitter>();
            if (emitter != null) emitter.Emitting = false;
        }
        // Dust carried by a child of a copy rather than by the copy itself.
        for (int i = 0; i < surfaceEmitters.Length; i++)
            if (surfaceEmitters[i] != null) surfaceEmitters[i]!.Emitting = false;
    }
}
