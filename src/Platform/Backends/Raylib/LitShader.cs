using Platform.Rendering;
namespace Platform.Backends.Raylib;

/// <summary>
/// The GLSL of the casual lit look: diffuse light from the main light plus ambient, a soft specular and rim,
/// and fog that fades every surface into the sky behind it. Unlit materials skip the light.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// The sky's colour seen along a direction, shared by the sky and the fog so that a surface deep in fog
    /// takes exactly the colour of the sky behind it: the horizon colour at and below the horizon, easing
    /// towards the zenith colour over the first twenty degrees or so above it (all a runner's camera shows).
    /// </summary>
    public const string SkyFunction = """
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        vec3 skyColor(vec3 dir)
        {
            float t = clamp(dir.y / 0.35, 0.0, 1.0);
            return mix(skyHorizon, skyZenith, t * (2.0 - t));
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A copy's normal: the normal matrix (the inverse transpose) up to a positive factor, which the normalising
    /// removes: the cross products of the columns, turned round for a mirroring transform. It keeps normals
    /// right under uneven scale, without inverting a matrix for every vertex.
    /// </summary>
    private const string InstanceNormalFunction = """
        vec3 instanceNormal(mat4 transform, vec3 normal)
        {
            mat3 m = mat3(transform);
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handedness = dot(m[0], cofactors[0]) < 0.0 ? -1.0 : 1.0;
            return normalize(cofactors * normal) * handedness;
        }
        """;

    /// <summary>The same look for many copies of one mesh in one draw: each copy's model matrix comes per instance.</summary>
    public const string InstancedVertex = """
        #version 330
        """ + "\n" + InstanceNormalFunction + "\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = instanceNormal(instanceTransform, vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(fragPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same look for a skinned mesh: each vertex is moved by the bones it follows (their skinning matrices:
    /// bind pose, then the bone's world pose), weighted, so the mesh arrives in world space and the model
    /// matrix is the identity. Each bone comes as the three rows of its matrix that are not 0 0 0 1. The
    /// variant for two bones a vertex serves meshes whose vertices follow at most two (the figures): under a
    /// software renderer every vertex is transformed on the CPU, and each bone fewer counts.
    /// </summary>
    public static string SkinnedVertex(int bonesPerVertex) => $$"""
        #version 330
        #define MAX_BONES {{SkinnedMeshRenderer.MaxBones}}
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform vec4 boneRows[MAX_BONES * 3];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            ivec4 b = ivec4(vertexBoneIds) * 3;
            vec4 w = vertexBoneWeights;
            vec4 r0 = boneRows[b.x] * w.x + boneRows[b.y] * w.y;
            vec4 r1 = boneRows[b.x + 1] * w.x + boneRows[b.y + 1] * w.y;
            vec4 r2 = boneRows[b.x + 2] * w.x + boneRows[b.y + 2] * w.y;
        {{(bonesPerVertex > 2 ? ThirdAndFourthBone : "")}}
            vec4 p = vec4(vertexPosition, 1.0);
            fragPosition = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(fragPosition, 1.0);
        }
        """;

    private const string ThirdAndFourthBone = """
            r0 += boneRows[b.z] * w.z + boneRows[b.w] * w.w;
            r1 += boneRows[b.z + 1] * w.z + boneRows[b.w + 1] * w.w;
            r2 += boneRows[b.z + 2] * w.z + boneRows[b.w + 2] * w.w;
        """;

    /// <summary>
    /// What the light does to a surface, shared by the per-pixel and the per-vertex look so the two stay alike:
    /// the diffuse factor, the shine (specular plus rim) and the fog, for the unit normal, the unit directions
    /// to the light and to the eye, and the eye's distance.
    /// </summary>
    private const string LightTermsFunction = """
        vec3 lightTerms(vec3 n, vec3 toLight, vec3 toView, float distance, vec2 fogRange)
        {
            float diffuse = max(dot(n, toLight), 0.0);
            // Small integer powers as products: the software renderer pays for every pow per pixel.
            float h = max(dot(n, normalize(toLight + toView)), 0.0);
            float h3 = h * h * h;
            float h12 = h3 * h3 * h3 * h3;
            float specular = h12 * h12 * 0.18;
            float edge = 1.0 - max(dot(n, toView), 0.0);
            float rim = edge * edge * edge * 0.22;
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return vec3(diffuse, specular + rim, fog);
        }
        """;

    /// <summary>
    /// The same look for a material without a texture: its colour is the whole base, so the pixel samples
    /// nothing (the sample of the blank texture cost a fifth of the scene's shading here).
    /// </summary>
    public static readonly string UntexturedFragment = Fragment.Replace("#version 330\n", "#version 330\n#define UNTEXTURED\n", StringComparison.Ordinal);

    public const string Fragment = """
        #version 330
        """ + "\n" + SkyFunction + "\n" + LightTermsFunction + "\n" + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifndef UNTEXTURED
        uniform sampler2D texture0;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
        #ifdef UNTEXTURED
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #endif
            vec3 toEye = viewPos - fragPosition;
            vec3 toView = normalize(toEye);
            vec3 terms = lightTerms(normalize(fragNormal), -normalize(lightDir), toView, length(toEye), fogRange);
            vec3 lit = base.rgb * (ambient + lightColor * terms.x) + terms.y * lightColor;
            vec3 color = mix(lit, base.rgb, unlit);
            finalColor = vec4(mix(color, skyColor(-toView), terms.z), base.a);
        }
        """;

    /// <summary>
    /// The lit look worked out at the vertices, for what is not big on screen (scenery, pickups, the stack's
    /// cubes, far road): the same light, specular, rim and fog as <see cref="Fragment"/>, per vertex, so the pixel only
    /// blends two colours (and samples the texture, if any). Under a software renderer a pixel of the full
    /// shader costs several times one of these, mostly in what it carries from the vertices (level 10 draws
    /// about 0.4 ms a frame faster this way), and across a face that is not big on screen the two are alike. The colour splits as the texture's multiplier and what is
    /// added to it: base * K + S becomes texture * (colour * K) + S, with the fog folded into both.
    /// </summary>
    private const string VertexLitShade = LightTermsFunction + "\n" + """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragScale;
        out vec3 fragAdd;
        void shade(vec3 position, vec3 n, vec4 vertexColour)
        {
            vec4 base = colDiffuse * vertexColour;
            vec3 toEye = viewPos - position;
            vec3 toView = normalize(toEye);
            vec3 terms = lightTerms(n, -normalize(lightDir), toView, length(toEye), fogRange);
            vec3 light = mix(ambient + lightColor * terms.x, vec3(1.0), unlit);
            vec3 shine = terms.y * lightColor * (1.0 - unlit);
            float fog = terms.z;
            fragScale = vec4(base.rgb * light * (1.0 - fog), base.a);
            fragAdd = shine * (1.0 - fog) + skyColor(-toView) * fog;
        }
        """;

    public const string VertexLitVertex = """
        #version 330
        """ + "\n" + SkyFunction + "\n" + VertexLitShade + "\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The vertex-lit look for many copies in one draw; the normal as in <see cref="InstancedVertex"/>.</summary>
    public const string VertexLitInstancedVertex = """
        #version 330
        """ + "\n" + SkyFunction + "\n" + VertexLitShade + "\n" + InstanceNormalFunction + "\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            vec3 position = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            shade(position, instanceNormal(instanceTransform, vertexNormal), vertexColor);
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragScale;
        in vec3 fragAdd;
        #ifndef UNTEXTURED
        uniform sampler2D texture0;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef UNTEXTURED
            finalColor = vec4(fragScale.rgb + fragAdd, fragScale.a);
        #else
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(texel.rgb * fragScale.rgb + fragAdd, texel.a * fragScale.a);
        #endif
        }
        """;

    /// <summary>The vertex-lit look for a material without a texture.</summary>
    public static readonly string VertexLitUntexturedFragment = VertexLitFragment.Replace("#version 330\n", "#version 330\n#define UNTEXTURED\n", StringComparison.Ordinal);

    /// <summary>
    /// The ground drawn with the sky, as a flat surface around the camera: lit once for all of it (its colour
    /// comes ready), fading into the sky along the line of view exactly as the fog fades every surface.
    /// </summary>
    public const string GroundVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string GroundFragment = """
        #version 330
        """ + "\n" + SkyFunction + "\n" + """
        in vec3 fragPosition;
        uniform vec3 camPos;
        uniform vec3 groundColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 toGround = fragPosition - camPos;
            float t = length(toGround);
            float fog = clamp((t - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(groundColor, skyColor(toGround / t), fog), 1.0);
        }
        """;

    /// <summary>The sky behind a camera's scene, per pixel: the direction through the pixel, from the camera's axes.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The sky where nothing has been drawn. It writes no depth of its own, so the software renderer tests
    /// each pixel against the depth before shading it and shades only the empty ones. Below the horizon,
    /// past the ground surface's reach (beyond the far plane), it shades the ground as that surface would.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        """ + "\n" + SkyFunction + "\n" + """
        uniform vec3 camPos;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        // The target's size in pixels, and the view's half extents at unit distance (tan of the half angles).
        uniform vec2 viewSize;
        uniform vec2 halfExtent;
        // The ground: its lit colour, its height, whether there is one (x) and the fog's range.
        uniform vec3 groundColor;
        uniform vec4 groundFog;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / viewSize * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * (ndc.x * halfExtent.x) + camUp * (ndc.y * halfExtent.y));
            vec3 color = skyColor(dir);
            float above = camPos.y - groundFog.y;
            if (groundFog.x > 0.5 && dir.y < -1e-4 && above > 0.0)
            {
                float t = above / -dir.y;
                float fog = clamp((t - groundFog.z) / max(groundFog.w - groundFog.z, 0.001), 0.0, 1.0);
                color = mix(groundColor, color, fog);
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
