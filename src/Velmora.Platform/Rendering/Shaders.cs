namespace Velmora.Platform.Rendering;

/// <summary>GLSL 330 sources of the window renderer (desktop OpenGL 3.3; Mesa's software GL runs them too).</summary>
internal static class Shaders
{
    /// <summary>Attribute location of the per-instance model matrix (four slots). Fixed in every instanced shader so the
    /// mesh's vertex array never has a normal or UV slot turned into an instance slot by another shader.</summary>
    public const int InstanceLocation = 10;

    /// <summary>
    /// The lit vertex shader in variants: SHADOW_MAP passes the position in the sun's map (nothing else reads it),
    /// and FAST_NORMALS turns normals by the instance's own rotation instead of its cofactor matrix. A software
    /// rasteriser runs vertex shaders on the calling thread, so what a variant leaves out shortens the frame there.
    /// </summary>
    public static string LitVertexFor(bool shadowMap, bool fastNormals) =>
        $"#version 330\n#define SHADOW_MAP {(shadowMap ? 1 : 0)}\n#define FAST_NORMALS {(fastNormals ? 1 : 0)}\n" + LitVertexBody;

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;           // view x projection: the model matrix comes per instance
        uniform vec4 uvTransform;   // xy tiling, zw offset
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadowPos;
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            mat3 m = mat3(instanceTransform);
        #if FAST_NORMALS
            // Right for rotations and uniform scale; a stretched box's normals lean a little, which the cheap preset accepts.
            fragNormal = m * vertexNormal;
        #else
            // The cofactor matrix is the inverse transpose times the determinant: right for non-uniform scale and
            // cheaper; the determinant's sign keeps normals outward under a mirroring scale.
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cof * vertexNormal) * sign(dot(m[0], cof[0]));
        #endif
            fragColor = vertexColor;
        #if SHADOW_MAP
            fragShadowPos = lightVP * wp;
        #else
            fragShadowPos = vec4(0.0);
        #endif
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>
    /// The lit fragment shader, compiled in variants by the defines put in front of it (see <see cref="LitFragmentFor"/>):
    /// MAX_LIGHTS lamps per pixel (0 drops the lamp loop), SHADOW_MAP for the sun's depth map, SPECULAR for highlights.
    /// A software rasteriser runs every branch of a shader for every pixel, so what a variant leaves out is not paid for.
    /// </summary>
    public static string LitFragmentFor(int lamps, bool shadowMap, bool specular) =>
        $"#version 330\n#define MAX_LIGHTS {lamps}\n#define SHADOW_MAP {(shadowMap ? 1 : 0)}\n#define SPECULAR {(specular ? 1 : 0)}\n" + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadowPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 camPos;
        uniform vec3 sunDir;          // direction the sunlight travels
        uniform vec3 sunColor;        // colour x intensity, black without a sun
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emission;
        uniform float shininess;
        uniform float specular;
        uniform int unlit;
        uniform int doubleSided;
        uniform vec3 fogColor;
        uniform float fogDensity;     // 0 = no fog
        #if MAX_LIGHTS > 0
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];    // xyz position, w range
        uniform vec4 lightColor[MAX_LIGHTS];  // rgb colour x intensity, w cos of the outer cone (-2 = point light)
        uniform vec4 lightDir[MAX_LIGHTS];    // xyz direction, w cos of the inner cone
        #endif
        #if SHADOW_MAP
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform int receiveShadows;
        #endif
        out vec4 finalColor;

        #if SHADOW_MAP
        float sunVisibility(vec3 n, vec3 l)
        {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(2.5 * shadowTexel * (1.0 - dot(n, l)), 0.6 * shadowTexel);
            // Four taps blended by the sub-texel position: the comparison is filtered like a bilinear sample,
            // so edges come out smooth instead of in texel steps.
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 origin = (floor(t) + 0.5) * shadowTexel;
            float z = p.z - bias;
            float s00 = z > texture(shadowMap, origin).r ? 0.0 : 1.0;
            float s10 = z > texture(shadowMap, origin + vec2(shadowTexel, 0.0)).r ? 0.0 : 1.0;
            float s01 = z > texture(shadowMap, origin + vec2(0.0, shadowTexel)).r ? 0.0 : 1.0;
            float s11 = z > texture(shadowMap, origin + vec2(shadowTexel)).r ? 0.0 : 1.0;
            float lit = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
            float edge = max(abs(p.x - 0.5), abs(p.y - 0.5)) * 2.0;
            return mix(lit, 1.0, smoothstep(0.85, 1.0, edge));
        }
        #endif

        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            // The world is drawn mirrored (left-handed), so GL calls our outward faces back faces.
            if (doubleSided == 1 && gl_FrontFacing) n = -n;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 diffuse = vec3(0.0);
            vec3 highlight = vec3(0.0);
        #if SPECULAR
            vec3 v = normalize(camPos - fragPos);
        #endif

            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            if (ndl > 0.0)
            {
                float vis = 1.0;
        #if SHADOW_MAP
                if (receiveShadows == 1) vis = mix(1.0, sunVisibility(n, l), shadowStrength);
        #endif
                diffuse += sunColor * ndl * vis;
        #if SPECULAR
                if (shininess > 0.0) highlight += sunColor * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * specular * vis;
        #endif
            }

        #if MAX_LIGHTS > 0
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                vec3 d = lightPos[i].xyz - fragPos;
                float dist = length(d);
                if (dist >= lightPos[i].w) continue;
                vec3 L = d / max(dist, 1e-4);
                float att = clamp(1.0 - dist / lightPos[i].w, 0.0, 1.0);
                att *= att;
                if (lightColor[i].w > -1.5) att *= smoothstep(lightColor[i].w, lightDir[i].w, dot(-L, lightDir[i].xyz));
                float nl = max(dot(n, L), 0.0);
                diffuse += lightColor[i].rgb * nl * att;
        #if SPECULAR
                if (shininess > 0.0 && nl > 0.0) highlight += lightColor[i].rgb * pow(max(dot(n, normalize(L + v)), 0.0), shininess) * specular * att;
        #endif
            }
        #endif

            vec3 color = base.rgb * (ambient + diffuse) + highlight + emission;
            if (fogDensity > 0.0)
            {
                float f = fogDensity * length(camPos - fragPos);
                color = mix(color, fogColor, clamp(1.0 - exp(-f * f), 0.0, 1.0));
            }
            finalColor = vec4(color, base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition;
            // Depth exactly 1: the sky lies on the far plane behind everything already drawn.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunGlow;
        uniform vec3 fogColor;
        uniform float fogAmount;   // 0 clear air, 1 the whole sky is fog
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(dir);
            float y = d.y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(y, 0.55)) : mix(skyHorizon, skyBottom, pow(-y, 0.35));
            float band = exp(-abs(y) * mix(14.0, 0.8, fogAmount));
            c = mix(c, fogColor, clamp(fogAmount * band + fogAmount * fogAmount * 0.6, 0.0, 1.0));
            float s = max(dot(d, -sunDir), 0.0);
            c += sunColor * sunGlow * (pow(s, 900.0) * 3.0 + pow(s, 12.0) * 0.18) * (1.0 - fogAmount * 0.8);
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Writes a block of the kept shadow map into the live one: each pixel takes the kept texel at its own
    /// position plus <c>offset</c>, so the copy is texel for texel and goes through the rasteriser's queue like a draw.</summary>
    public const string DepthCopyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }
        """;

    public const string DepthCopyFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform ivec2 offset;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = texelFetch(texture0, ivec2(gl_FragCoord.xy) + offset, 0).r;
            finalColor = vec4(1.0);
        }
        """;
}
