namespace Gritline.Platform.Desktop;

/// <summary>
/// The GLSL (3.30 core) of every program the window uses. Matrices multiply row vectors
/// (<c>vec4(p, 1.0) * u_model</c>), matching System.Numerics on the CPU side.
/// Lighting: one directional light with a softened Lambert term and a sky/ground ambient, plus distance fog,
/// all worked out per vertex. The window renders in software under Xvfb, where every instruction per pixel
/// counts; faceted low-poly props have one normal per face anyway, and terrain normals change slowly.
/// </summary>
internal static class ShaderSources
{
    const string Header = "#version 330\n";

    /// <summary>Lighting and fog helpers pasted into every vertex program that needs them.</summary>
    const string Lighting = """
        uniform vec3 u_lightDirection;   // the way the light travels
        uniform vec3 u_lightColor;
        uniform vec3 u_ambientSky;
        uniform vec3 u_ambientGround;
        uniform vec3 u_cameraPosition;
        uniform vec4 u_fog;              // mode (0 off, 1 linear, 2 exp, 3 exp2), start, end, density

        vec3 lightFor(vec3 normal) {
            float facing = dot(normal, -u_lightDirection);
            // A little wrap-around keeps the shadow side from going flat and dark.
            float diffuse = clamp((facing + 0.25) / 1.25, 0.0, 1.0);
            vec3 ambient = mix(u_ambientGround, u_ambientSky, normal.y * 0.5 + 0.5);
            return ambient + u_lightColor * diffuse;
        }

        /// How much of the surface's own colour survives the fog (1 = no fog).
        float fogFor(vec3 world) {
            if (u_fog.x < 0.5) return 1.0;
            float d = distance(world, u_cameraPosition);
            float f;
            if (u_fog.x < 1.5) f = (u_fog.z - d) / max(u_fog.z - u_fog.y, 0.0001);
            else if (u_fog.x < 2.5) f = exp(-u_fog.w * d);
            else { float k = u_fog.w * d; f = exp(-k * k); }
            return clamp(f, 0.0, 1.0);
        }
        """;

    /// <summary>Shared by lit meshes, unlit meshes and the terrain.</summary>
    public const string MeshVertex = Header + Lighting + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 u_model;
        uniform mat4 u_normalMatrix;
        uniform mat4 u_viewProjection;
        out vec3 v_world;
        out vec2 v_uv;
        out vec4 v_color;
        out vec3 v_light;
        out float v_fog;
        void main() {
            vec4 world = vec4(vertexPosition, 1.0) * u_model;
            v_world = world.xyz;
            v_uv = vertexTexCoord;
            v_color = vertexColor;
            v_light = lightFor(normalize((vec4(vertexNormal, 0.0) * u_normalMatrix).xyz));
            v_fog = fogFor(world.xyz);
            gl_Position = world * u_viewProjection;
        }
        """;

    public const string MeshFragment = Header + """
        in vec3 v_world;
        in vec2 v_uv;
        in vec4 v_color;
        in vec3 v_light;
        in float v_fog;
        uniform sampler2D u_texture;
        uniform vec4 u_color;
        uniform vec4 u_uvTransform;      // scale xy, offset zw
        uniform float u_vertexColors;
        uniform float u_lit;
        uniform vec3 u_emission;
        uniform float u_alphaCutoff;
        uniform vec3 u_fogColor;
        out vec4 fragColor;
        void main() {
            vec4 base = texture(u_texture, v_uv * u_uvTransform.xy + u_uvTransform.zw) * u_color;
            base *= mix(vec4(1.0), v_color, u_vertexColors);
            if (base.a < u_alphaCutoff) discard;
            vec3 rgb = base.rgb * mix(vec3(1.0), v_light, u_lit) + u_emission;
            fragColor = vec4(mix(u_fogColor, rgb, v_fog), base.a);
        }
        """;

    /// <summary>
    /// The splat program for one set of layers (bit k for layer k): it samples only those layers and shares the
    /// pixel between them by their weights. No branches decide which layers to sample: a software rasterizer
    /// shades pixels in vectors and runs both sides of a branch whenever a vector straddles it.
    /// </summary>
    public static string TerrainFragmentFor(int layerMask)
    {
        var blend = new System.Text.StringBuilder();
        string[] channels = ["r", "g", "b", "a"];
        string[] tiles = ["u_tile01.xy", "u_tile01.zw", "u_tile23.xy", "u_tile23.zw"];
        for (int k = 0; k < 4; k++)
        {
            if ((layerMask & (1 << k)) == 0) continue;
            blend.Append($"    albedo += texture(u_layer{k}, p * {tiles[k]}).rgb * w.{channels[k]};\n");
            blend.Append($"    total += w.{channels[k]};\n");
        }
        return Header + """
            in vec3 v_world;
            in vec2 v_uv;
            in vec4 v_color;
            in vec3 v_light;
            in float v_fog;
            uniform sampler2D u_control;
            uniform sampler2D u_layer0;
            uniform sampler2D u_layer1;
            uniform sampler2D u_layer2;
            uniform sampler2D u_layer3;
            uniform vec4 u_tile01;           // 1/tile size of layers 0 and 1 (x, z each)
            uniform vec4 u_tile23;
            uniform vec3 u_origin;
            uniform vec4 u_tint;
            uniform vec3 u_fogColor;
            out vec4 fragColor;
            void main() {
                vec4 w = texture(u_control, v_uv);
                vec2 p = v_world.xz - u_origin.xz;
                vec3 albedo = vec3(0.0);
                float total = 0.0;
            """ + blend + """
                albedo /= max(total, 0.0001);
                fragColor = vec4(mix(u_fogColor, albedo * u_tint.rgb * v_light, v_fog), 1.0);
            }
            """;
    }

    /// <summary>Camera-facing quads (particles, world text): already in world space, unlit, fogged.</summary>
    public const string QuadVertex = Header + Lighting + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 u_viewProjection;
        out vec2 v_uv;
        out vec4 v_color;
        out float v_fog;
        void main() {
            v_uv = vertexTexCoord;
            v_color = vertexColor;
            v_fog = fogFor(vertexPosition);
            gl_Position = vec4(vertexPosition, 1.0) * u_viewProjection;
        }
        """;

    public const string QuadFragment = Header + """
        in vec2 v_uv;
        in vec4 v_color;
        in float v_fog;
        uniform sampler2D u_texture;
        uniform vec4 u_color;
        uniform float u_additive;
        uniform vec3 u_fogColor;
        out vec4 fragColor;
        void main() {
            vec4 c = texture(u_texture, v_uv) * v_color * u_color;
            if (c.a < 0.004) discard;
            // Additive light fades out in fog instead of turning fog-coloured.
            vec3 rgb = u_additive > 0.5 ? c.rgb * v_fog : mix(u_fogColor, c.rgb, v_fog);
            fragColor = vec4(rgb, c.a);
        }
        """;

    /// <summary>
    /// The sky dome: a sphere of directions around the camera, pinned to the far plane. Its gradient and the sun's
    /// glow change slowly across the sky, so they are worked out per vertex; each pixel only takes the blend.
    /// </summary>
    public const string SkyDomeVertex = Header + """
        in vec3 vertexPosition;          // a direction on the unit sphere
        uniform mat4 u_viewProjection;
        uniform vec3 u_cameraPosition;
        uniform float u_radius;
        uniform vec3 u_top;
        uniform vec3 u_horizon;
        uniform vec3 u_ground;
        uniform vec3 u_sunDirection;     // towards the sun
        uniform vec3 u_sunColor;
        uniform float u_sun;
        out vec3 v_color;
        void main() {
            vec3 dir = vertexPosition;
            float up = dir.y;
            vec3 sky = up >= 0.0
                ? mix(u_horizon, u_top, sqrt(up))
                : mix(u_horizon, u_ground, clamp(-up * 6.0, 0.0, 1.0));
            float s = max(dot(dir, u_sunDirection), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            v_color = sky + u_sunColor * (s16 * s8 * 0.22 * u_sun);
            vec4 clip = vec4(u_cameraPosition + dir * u_radius, 1.0) * u_viewProjection;
            // At the far plane: drawn after the scene, the depth test leaves only the pixels nothing covered.
            gl_Position = vec4(clip.xy, clip.w * 0.99999, clip.w);
        }
        """;

    public const string SkyDomeFragment = Header + """
        in vec3 v_color;
        out vec4 fragColor;
        void main() { fragColor = vec4(v_color, 1.0); }
        """;

    /// <summary>The sun's disc: a small patch of directions around the sun, added on top of the dome per pixel.</summary>
    public const string SunDiscVertex = Header + """
        in vec3 vertexPosition;          // a direction near the sun
        uniform mat4 u_viewProjection;
        uniform vec3 u_cameraPosition;
        uniform float u_radius;
        out vec3 v_direction;
        void main() {
            v_direction = vertexPosition;
            vec4 clip = vec4(u_cameraPosition + vertexPosition * u_radius, 1.0) * u_viewProjection;
            gl_Position = vec4(clip.xy, clip.w * 0.99999, clip.w);
        }
        """;

    public const string SunDiscFragment = Header + """
        in vec3 v_direction;
        uniform vec3 u_sunDirection;
        uniform vec3 u_sunColor;
        out vec4 fragColor;
        void main() {
            float s = dot(normalize(v_direction), u_sunDirection);
            fragColor = vec4(u_sunColor * (smoothstep(0.9985, 0.9993, s) * 1.6), 1.0);
        }
        """;
}
