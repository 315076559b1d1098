namespace Bellarune.Desktop;

/// <summary>GLSL of the lit surface, the shadow depth pass and the sky.</summary>
static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2; // merged meshes: each part's shine (0 elsewhere) and texture layer
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec3 objScale;
        uniform int uvMode;      // 0 box-mapped from the scaled object, 1 mesh uv, 2 baked (batches)
        uniform vec2 tiling;
        uniform float smoothness;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec3 fragShadow; // the light's projection is orthographic: no w to divide by
        out vec4 fragColor;
        out float fragSmooth;
        #ifdef LAYERED
        flat out float fragLayer;
        #endif
        void main()
        {
            fragColor = vertexColor;
            fragSmooth = smoothness + vertexTexCoord2.x;
            #ifdef LAYERED
            // Merged scenery: already in world space, its uv tiled and baked.
            fragLayer = vertexTexCoord2.y;
            fragPos = vertexPosition;
            fragNormal = vertexNormal;
            fragUV = vertexTexCoord;
            fragShadow = (lightVP * vec4(vertexPosition, 1.0)).xyz;
            #else
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec2 uv = vertexTexCoord;
            if (uvMode == 0) {
                vec3 p = vertexPosition * objScale;
                vec3 n = abs(vertexNormal);
                if (n.y >= n.x && n.y >= n.z) uv = p.xz; else if (n.x >= n.z) uv = p.zy; else uv = p.xy;
            } else if (uvMode == 1) {
                uv = vertexTexCoord * vec2(max(objScale.x, objScale.z) * 3.0, objScale.y);
            }
            fragUV = uv * tiling;
            fragShadow = (lightVP * wp).xyz;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec3 fragShadow;
        in vec4 fragColor;
        in float fragSmooth;
        uniform sampler2D texture0;
        #ifdef LAYERED
        uniform sampler2DArray layers;
        flat in float fragLayer;
        #endif
        uniform vec4 colDiffuse;
        #ifdef SHADOW_SAMPLER
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogOn;
        uniform vec3 emission;
        #ifndef LAMPS
        #define LAMPS 0
        #endif
        // Each lit draw's lamps, as many as its variant's LAMPS.
        uniform vec4 pointPos[4];
        uniform vec4 pointColor[4];
        out vec4 finalColor;

        float Shadow(vec3 n)
        {
            vec3 p = fragShadow * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = clamp(1.0 - dot(n, -sunDir), 0.0, 1.0);
            float z = p.z - (0.0008 + 0.0025 * slope);
            #ifdef SHADOW_SAMPLER
            // The sampler compares the four texels round p and blends them by the sub-texel position.
            return texture(shadowMap, vec3(p.xy, z));
            #else
            // Four taps on a rotated square, blended by the sub-texel position: soft edges for little work.
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 base = (floor(t) + 0.5) * shadowTexel;
            float a = z > texture(shadowMap, base).r ? 0.0 : 1.0;
            float b = z > texture(shadowMap, base + vec2(shadowTexel, 0.0)).r ? 0.0 : 1.0;
            float c = z > texture(shadowMap, base + vec2(0.0, shadowTexel)).r ? 0.0 : 1.0;
            float d = z > texture(shadowMap, base + vec2(shadowTexel)).r ? 0.0 : 1.0;
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
            #endif
        }

        void main()
        {
            vec4 base = colDiffuse * fragColor;
            #ifdef TEXTURED
            #ifdef LAYERED
            base *= texture(layers, vec3(fragUV, fragLayer));
            #else
            base *= texture(texture0, fragUV);
            #endif
            #endif
            #ifdef UNLIT
            finalColor = vec4(base.rgb + emission, base.a);
            #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            #ifdef SHADOWED
            float sh = ndl > 0.0 ? Shadow(n) : 1.0;
            #else
            float sh = 1.0;
            #endif
            sh = mix(1.0, sh, shadowStrength);
            // Wrapped diffuse keeps the dark side soft, as in a painted look.
            float diff = clamp((dot(n, l) + 0.25) / 1.25, 0.0, 1.0) * sh;
            vec3 amb = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            float specular = 0.0;
            if (fragSmooth > 0.05) {
                vec3 h = normalize(l + normalize(viewPos - fragPos));
                specular = pow(max(dot(n, h), 0.0), 8.0 + fragSmooth * 120.0) * fragSmooth * 0.6 * sh;
            }
            vec3 light = amb + sunColor * diff;
            #if LAMPS > 0
            for (int i = 0; i < LAMPS; i++) {
                vec3 d = pointPos[i].xyz - fragPos;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                light += pointColor[i].rgb * att * att * max(dot(n, d / max(dist, 0.001)) * 0.7 + 0.3, 0.0);
            }
            #endif
            vec3 col = base.rgb * light + sunColor * specular + emission;
            // A soft shoulder instead of a hard clip keeps sunlit bright colours from burning out.
            col *= 0.92;
            vec3 over = max(col - 0.75, 0.0);
            col = min(col, 0.75) + 0.25 * (1.0 - exp(-over * 4.0));
            if (fogOn == 1) {
                float f = clamp((length(viewPos - fragPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.01), 0.0, 1.0);
                col = mix(col, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(col, base.a);
            #endif
        }
        """;

    /// <summary>The lit surface's vertex stage; <paramref name="layered"/> for the merged scenery, whose textures are layers of one array.</summary>
    public static string LitVertexFor(bool layered) => Defines(LitVertex, layered ? ["LAYERED"] : []);

    /// <summary>
    /// The lit surface's fragment stage for one variant; with <paramref name="shadowSampler"/> the
    /// shadow map compares in the lookup itself.
    /// </summary>
    public static string LitFragmentFor(bool shadowSampler, LitVariant v)
    {
        var names = new List<string>(v.Defines());
        if (shadowSampler) names.Add("SHADOW_SAMPLER");
        return Defines(LitFragment, names);
    }

    static string Defines(string source, IEnumerable<string> names) =>
        source.Replace("#version 330", "#version 330" + string.Concat(names.Select(n => "\n#define " + n)));

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Writes each texel's depth from another depth map of the same size and place (the scenery's still shadow map).</summary>
    public const string DepthCopyFragment = """
        #version 330
        uniform sampler2D still;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = texelFetch(still, ivec2(gl_FragCoord.xy), 0).r;
            finalColor = vec4(1.0);
        }
        """;
}
