using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>The tyre marks of every vehicle in the scene, drawn as one dynamic mesh over a ring of sections.</summary>
public class Skidmark : Behaviour
{
    public const int MAX_MARKS = 1024;
    public const float MARK_WIDTH = 0.35f;
    public const float GROUND_OFFSET = 0.02f;
    public const float MIN_DISTANCE = 1.0f;
    public const float MIN_SQR_DISTANCE = MIN_DISTANCE * MIN_DISTANCE;

    public class MarkSection
    {
        public Vector3 Pos;
        public Vector3 Normal;
        public Vector4 Tangent;
        public Vector3 Posl;
        public Vector3 Posr;
        public byte Intensity;
        public int LastIndex;
    }

    public int markIndex;
    public MarkSection[]? skidmarks;
    public bool updated;
    public bool haveSetBounds;

    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex) => lastIndex;
    public void UpdateSkidmarksMesh() { }
}
