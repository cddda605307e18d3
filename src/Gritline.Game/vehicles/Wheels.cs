using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Sits on a wheel collider, finds out what the wheel stands on and, while it slips past that surface's
/// limits, shows the surface's dust, lays skid marks and plays its skid sound.
/// </summary>
public class Wheels : Behaviour
{
    /// <summary>One kind of ground, told apart by its texture.</summary>
    public class SurfaceType
    {
        public string? surfaceName;
        public object? texture;
        public SceneObject? skidParticle;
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
    public List<SurfaceType> surfaceTypes = new();
    public object? currentTexture;
    public SceneObject? _skidObject;
    public float sidewaySlipLimit;
    public float forwardSlipLimit;

    protected override void OnStart() { Initialize(); GetTerrainInfo(); }

    protected override void OnFrame()
    {
        if (useSurfaceDetection) SurfaceDetection();
        else NonSurfaceDetection();
    }

    public void Initialize() { }
    public void GetTerrainInfo() { }
    public void SurfaceDetection() { }
    public void NonSurfaceDetection() { }
    public int GetTerrainTexture(Vector3 worldPos) => 0;
    public float[] GetTextureMix(Vector3 worldPos) => Array.Empty<float>();
    public object? GetSurfaceTexture() => null;
    public void EmitSkidParticles() { }
}
