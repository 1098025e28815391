/*
 * Supplies the GLSL source for two programs that work as a pair across a frame. The depth program
 * runs first and records how far each shadow caster is from the sun; the lit program then projects
 * its fragments with the same sun matrix and compares against that record. Both must place
 * vertices alike, so a change to how one applies the instance matrix belongs in the other too.
 */
namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>
/// GLSL of the scene's lit shader and the shadow pass. Both are instanced and read the instance
/// matrix at attribute location 10 (two instanced shaders with different locations corrupted
/// each other's attributes). Lighting is computed in level (world) space.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The instance matrix takes a vertex to world space, so mvp only has to hold view and
    /// projection. Normals use the inverse transpose to stay perpendicular under uneven scale: with
    /// scale (2, 1, 1), normal (1, 1, 0) becomes (0.5, 1, 0). Its length changes, which is why the
    /// fragment stage normalizes it.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 tiling;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * tiling;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Surfaces turned from the sun skip the shadow lookup, and points outside the map count as
    /// lit. Each tap adds a quarter, so two blocked taps give 0.5; at 0.05 from the map's edge the
    /// fade weight is 0.6, lifting that to 0.7. The depth bias grows at grazing angles, where a
    /// surface would otherwise shadow itself. Fog is eased: with a range of 10 to 50, a distance of
    /// 20 gives 0.25, then about 0.16. It covers emissive light too but leaves alpha alone.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float ambientIntensity;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform mat4 lightViewProjection;
        uniform float shadowsOn;
        uniform float shadowTexel;
        out vec4 finalColor;

        float sunVisibility(vec3 n, float ndl)
        {
            if (shadowsOn < 0.5) return 1.0;
            vec4 ls = lightViewProjection * vec4(fragPosition + n * 0.04, 1.0);
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = mix(0.0025, 0.0006, ndl);
            // Four taps on a rotated grid: soft edges at less than half the cost of a 3x3 filter.
            float r = p.z - bias;
            float lit = 0.0;
            lit += r > texture(shadowMap, p.xy + vec2(-0.5, -1.5) * shadowTexel).r ? 0.0 : 0.25;
            lit += r > texture(shadowMap, p.xy + vec2(1.5, -0.5) * shadowTexel).r ? 0.0 : 0.25;
            lit += r > texture(shadowMap, p.xy + vec2(0.5, 1.5) * shadowTexel).r ? 0.0 : 0.25;
            lit += r > texture(shadowMap, p.xy + vec2(-1.5, 0.5) * shadowTexel).r ? 0.0 : 0.25;
            // Fade out toward the edge of the shadowed area.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            return mix(1.0, lit, clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0));
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 toSun = -normalize(sunDirection);
            float ndl = max(dot(n, toSun), 0.0);
            float vis = ndl > 0.0 ? sunVisibility(n, ndl) : 0.0;
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * ambientIntensity;
            vec3 toEye = normalize(viewPosition - fragPosition);
            vec3 halfway = normalize(toSun + toEye);
            float specular = pow(max(dot(n, halfway), 0.0), 48.0) * 0.18 * vis * step(0.0, ndl);
            vec3 color = albedo.rgb * (ambient + sunColor * ndl * vis) + sunColor * specular + emissive;
            float dist = length(viewPosition - fragPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            finalColor = vec4(mix(color, fogColor, fog), albedo.a);
        }
        """;

    /// <summary>
    /// During the shadow pass mvp holds the sun's view and projection. ShadowMap finds
    /// instanceTransform by name, so renaming it here means changing that lookup.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The colour goes nowhere, since the shadow framebuffer has only a depth attachment; the
    /// rasterizer writes the depth itself. No texture or alpha is read, so a caster shadows with
    /// its full mesh shape.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
