namespace Gritline.Platform.Desktop;

/// <summary>
/// The GLSL (3.30 core) of every program the window uses. Matrices multiply row vectors
/// (<c>vec4(p, 1.0) * u_model</c>), matching System.Numerics on the CPU side.
/// Lighting: one directional light with a softened Lambert term, a sky/ground ambient and distance fog.
/// </summary>
internal static class ShaderSources
{
    const string Header = "#version 330\n";

    /// <summary>Shared by lit meshes, unlit meshes and the terrain.</summary>
    public const string MeshVertex = Header + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 u_model;
        uniform mat4 u_normalMatrix;
        uniform mat4 u_viewProjection;
        out vec3 v_world;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec4 v_color;
        void main() {
            vec4 world = vec4(vertexPosition, 1.0) * u_model;
            v_world = world.xyz;
            v_normal = (vec4(vertexNormal, 0.0) * u_normalMatrix).xyz;
            v_uv = vertexTexCoord;
            v_color = vertexColor;
            gl_Position = world * u_viewProjection;
        }
        """;

    /// <summary>Lighting and fog helpers pasted into every fragment program that needs them.</summary>
    const string Lighting = """
        uniform vec3 u_lightDirection;   // the way the light travels
        uniform vec3 u_lightColor;
        uniform vec3 u_ambientSky;
        uniform vec3 u_ambientGround;
        uniform vec3 u_cameraPosition;
        uniform vec3 u_fogColor;
        uniform vec4 u_fog;              // mode (0 off, 1 linear, 2 exp, 3 exp2), start, end, density

        vec3 shade(vec3 albedo, vec3 normal) {
            float facing = dot(normal, -u_lightDirection);
            // A little wrap-around keeps the shadow side from going flat and dark.
            float diffuse = clamp((facing + 0.25) / 1.25, 0.0, 1.0);
            vec3 ambient = mix(u_ambientGround, u_ambientSky, normal.y * 0.5 + 0.5);
            return albedo * (ambient + u_lightColor * diffuse);
        }

        vec3 fog(vec3 color, vec3 world) {
            if (u_fog.x < 0.5) return color;
            float d = distance(world, u_cameraPosition);
            float f;
            if (u_fog.x < 1.5) f = (u_fog.z - d) / max(u_fog.z - u_fog.y, 0.0001);
            else if (u_fog.x < 2.5) f = exp(-u_fog.w * d);
            else { float k = u_fog.w * d; f = exp(-k * k); }
            return mix(u_fogColor, color, clamp(f, 0.0, 1.0));
        }
        """;

    public const string MeshFragment = Header + Lighting + """
        in vec3 v_world;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D u_texture;
        uniform vec4 u_color;
        uniform vec4 u_uvTransform;      // scale xy, offset zw
        uniform float u_vertexColors;
        uniform float u_lit;
        uniform vec3 u_emission;
        uniform float u_alphaCutoff;
        out vec4 fragColor;
        void main() {
            vec4 base = texture(u_texture, v_uv * u_uvTransform.xy + u_uvTransform.zw) * u_color;
            base *= mix(vec4(1.0), v_color, u_vertexColors);
            if (base.a < u_alphaCutoff) discard;
            vec3 n = normalize(v_normal);
            if (gl_FrontFacing) n = -n;      // our front faces are OpenGL's back faces
            vec3 rgb = mix(base.rgb, shade(base.rgb, n), u_lit) + u_emission;
            fragColor = vec4(fog(rgb, v_world), base.a);
        }
        """;

    public const string TerrainFragment = Header + Lighting + """
        in vec3 v_world;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D u_control;
        uniform sampler2D u_layer0;
        uniform sampler2D u_layer1;
        uniform sampler2D u_layer2;
        uniform sampler2D u_layer3;
        uniform vec4 u_tile01;           // 1/tile size of layers 0 and 1 (x, z each)
        uniform vec4 u_tile23;
        uniform vec3 u_origin;
        uniform vec4 u_tint;
        out vec4 fragColor;
        void main() {
            vec4 w = texture(u_control, v_uv);
            vec2 p = v_world.xz - u_origin.xz;
            // Most of the ground is one or two layers: skip the fetches of layers that are not there.
            vec3 albedo = vec3(0.0);
            if (w.r > 0.003) albedo += texture(u_layer0, p * u_tile01.xy).rgb * w.r;
            if (w.g > 0.003) albedo += texture(u_layer1, p * u_tile01.zw).rgb * w.g;
            if (w.b > 0.003) albedo += texture(u_layer2, p * u_tile23.xy).rgb * w.b;
            if (w.a > 0.003) albedo += texture(u_layer3, p * u_tile23.zw).rgb * w.a;
            albedo /= max(w.r + w.g + w.b + w.a, 0.0001);
            vec3 rgb = shade(albedo * u_tint.rgb, normalize(v_normal));
            fragColor = vec4(fog(rgb, v_world), 1.0);
        }
        """;

    /// <summary>Camera-facing quads (particles, world text): already in world space, unlit, fogged.</summary>
    public const string QuadVertex = Header + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 u_viewProjection;
        out vec3 v_world;
        out vec2 v_uv;
        out vec4 v_color;
        void main() {
            v_world = vertexPosition;
            v_uv = vertexTexCoord;
            v_color = vertexColor;
            gl_Position = vec4(vertexPosition, 1.0) * u_viewProjection;
        }
        """;

    public const string QuadFragment = Header + Lighting + """
        in vec3 v_world;
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D u_texture;
        uniform vec4 u_color;
        uniform float u_additive;
        out vec4 fragColor;
        void main() {
            vec4 c = texture(u_texture, v_uv) * v_color * u_color;
            if (c.a < 0.004) discard;
            // Additive light fades out in fog instead of turning fog-coloured.
            vec3 rgb = u_additive > 0.5 ? c.rgb * (fog(vec3(1.0), v_world).r) : fog(c.rgb, v_world);
            fragColor = vec4(rgb, c.a);
        }
        """;

    /// <summary>A full-screen triangle painting the sky gradient and the sun.</summary>
    public const string SkyVertex = Header + """
        in vec3 vertexPosition;
        out vec2 v_ndc;
        void main() {
            v_ndc = vertexPosition.xy;
            // At the far plane: drawn after the scene, the depth test leaves only the pixels nothing covered.
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = Header + """
        in vec2 v_ndc;
        uniform mat4 u_inverseViewProjection;
        uniform vec3 u_cameraPosition;
        uniform vec3 u_top;
        uniform vec3 u_horizon;
        uniform vec3 u_ground;
        uniform vec3 u_sunDirection;     // towards the sun
        uniform vec3 u_sunColor;
        uniform float u_sun;
        out vec4 fragColor;
        void main() {
            vec4 far = vec4(v_ndc, 1.0, 1.0) * u_inverseViewProjection;
            vec3 dir = normalize(far.xyz / far.w - u_cameraPosition);
            float up = dir.y;
            vec3 sky = up >= 0.0
                ? mix(u_horizon, u_top, pow(clamp(up, 0.0, 1.0), 0.55))
                : mix(u_horizon, u_ground, clamp(-up * 6.0, 0.0, 1.0));
            float s = max(dot(dir, u_sunDirection), 0.0);
            sky += u_sun * u_sunColor * (pow(s, 900.0) * 1.6 + pow(s, 24.0) * 0.22);
            fragColor = vec4(sky, 1.0);
        }
        """;
}
