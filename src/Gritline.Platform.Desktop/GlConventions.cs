using System.Numerics;

namespace Gritline.Platform.Desktop;

/// <summary>
/// The one place where the game's frame (left-handed, +Z forward) meets OpenGL's (right-handed, looking down
/// −Z): the view matrix mirrors Z. The picture is unchanged by the mirror, so our front faces (clockwise as
/// seen) stay clockwise on screen, which OpenGL calls back faces: the renderer culls OpenGL's "front" faces
/// (and a shader asking <c>gl_FrontFacing</c> must read false as our front). Matrices are System.Numerics row-vector matrices; the
/// shaders multiply <c>vector * matrix</c>, and raylib uploads our matrices so that the GLSL matrix equals the
/// System.Numerics one element for element.
/// </summary>
internal static class GlConventions
{
    /// <summary>rlgl's face to cull so that our back faces go (OpenGL's front, counter-clockwise ones).</summary>
    public const int CullOurBackFaces = 0;
    /// <summary>rlgl's default, which its 2-D drawing expects back.</summary>
    public const int CullGlBackFaces = 1;

    static readonly Matrix4x4 mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Matrix4x4 View(Camera camera, in Matrix4x4 cameraToWorld)
    {
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return worldToCamera * mirrorZ;
    }

    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(0.01f, camera.NearClipPlane);
        float far = MathF.Max(near + 0.01f, camera.FarClipPlane);
        if (camera.Orthographic)
        {
            float halfH = MathF.Max(1e-3f, camera.OrthographicSize), halfW = halfH * aspect;
            return new Matrix4x4(
                1f / halfW, 0, 0, 0,
                0, 1f / halfH, 0, 0,
                0, 0, -2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }
        float f = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * EulerMath.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Local to world for a transform: scale, then rotate, then move.</summary>
    public static Matrix4x4 World(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>The matrix for normals: inverse transpose of the world matrix, without translation.</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 world)
    {
        var m = world;
        m.M41 = m.M42 = m.M43 = 0f;
        if (!Matrix4x4.Invert(m, out var inv)) return Matrix4x4.Identity;
        return Matrix4x4.Transpose(inv);
    }
}
