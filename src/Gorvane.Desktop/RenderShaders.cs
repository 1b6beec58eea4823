/*
 * Holds the GLSL sources as constants, put together by splicing the shared Lights and Decal blocks
 * into the programs that need them. Lights calls the SHADOW macro, so a program defines it before
 * the splice; Decal reads fragPosition, texture0 and colDiffuse, which must be declared above it.
 * VERTEX_LIGHT, SHADOWS and NO_DECAL are tested here but not defined, so whoever compiles a
 * variant adds them after the #version line. Uniform names are a contract with the C# code, which
 * looks them up by string, and the vertex outputs must match the fragment inputs. The picture
 * effects run as bright, blur twice, composite.
 */
namespace Gorvane.Desktop;

/// <summary>
/// The GLSL of the 3D pass (OpenGL 3.3 core). One lit program draws every surface; the same program paints
/// projected decals onto the surfaces under them, so decals get the same lights and shadows.
/// </summary>
internal static class RenderShaders
{
    // The scene's lights, shared by the per-pixel fragment program and the fastest level's vertex program.
    // SHADOW(i, n, l) is how lit the point is by light i (1 where no shadow map is read).
    private const string Lights = """

        #define MAX_LIGHTS 8
        uniform vec3 ambient;
        uniform int lightCount;
        uniform int lightType[MAX_LIGHTS];
        uniform vec3 lightVec[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        uniform vec3 viewPos;
        uniform float gloss;

        vec3 lightAt(vec3 pos, vec3 n, vec3 amb, out vec3 spec)
        {
            vec3 light = amb;
            spec = vec3(0.0);
            vec3 v = normalize(viewPos - pos);
            float shininess = mix(12.0, 90.0, gloss);
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                if (lightType[i] == 0)
                {
                    vec3 l = -normalize(lightVec[i]);
                    float diff = max(dot(n, l), 0.0);
                    if (diff <= 0.0) continue;
                    float s = SHADOW(i, n, l);
                    light += lightColor[i] * diff * s;
                    if (gloss > 0.0) spec += lightColor[i] * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * gloss * 0.7 * s;
                }
                else
                {
                    vec3 d = lightVec[i] - pos;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / lightRange[i], 0.0, 1.0);
                    light += lightColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
                }
            }
            return light;
        }

        """;

    // A projected decal: the surface point in the decal's box, which paints along its up axis. False outside
    // the box or where the decal is too faint to show. A program that can discard loses the software
    // rasteriser's early depth test for every surface it draws: the fastest level's surfaces use a program
    // without this code.
    private const string Decal = """

        uniform int decalMode;
        uniform mat4 decalInverse;
        uniform vec3 decalUp;
        uniform float decalFade;
        uniform vec3 decalAmbient;

        bool decalSample(vec3 n, out vec4 c, out float a)
        {
            vec3 local = (decalInverse * vec4(fragPosition, 1.0)).xyz;
            if (any(greaterThan(abs(local), vec3(0.5)))) { c = vec4(0.0); a = 0.0; return false; }
            c = texture(texture0, vec2(local.x + 0.5, 0.5 - local.z)) * colDiffuse;
            a = c.a * decalFade * smoothstep(0.15, 0.45, dot(n, decalUp));
            return a >= 0.004;
        }

        """;

    /// <summary>
    /// Feeds LitFragment as it stands, or VertexLitFragment when VERTEX_LIGHT is defined, which
    /// adds the fragLight and fragSpec outputs that program reads. In that variant SHADOW is 1.0,
    /// so no shadow map darkens the surface. The ambient term is already inside fragLight, which is
    /// why the decal branch there subtracts ambient before adding decalAmbient. uvTransform scales
    /// by xy and then shifts by zw: a coordinate of (0.5, 0.5) with (2, 2, 0.25, 0) becomes (1.25,
    /// 1). Normals use w = 0 so that translation can't move them. fragLightPos is left in clip
    /// space, and shadowAt divides it by w.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragLightPos;
        #ifdef VERTEX_LIGHT
        #define SHADOW(i, n, l) 1.0
        """ + Lights + """
        out vec3 fragLight;
        out vec3 fragSpec;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLightPos = lightVP * vec4(fragPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #ifdef VERTEX_LIGHT
            // Once a corner: the board's lights are directional, so flat faces come out as lit a pixel at a time.
            fragLight = lightAt(fragPosition, fragNormal, ambient, fragSpec);
        #endif
        }
        """;

    /// <summary>
    /// The fastest level's surfaces: lit once a corner by the vertex program, so a fragment only reads its
    /// picture. A software rasteriser spends most of a frame in the fragment program.
    /// </summary>
    public const string VertexLitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragLight;
        in vec3 fragSpec;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int unlit;
        out vec4 finalColor;
        """ + Decal + """
        void main()
        {
        #ifndef NO_DECAL
            if (decalMode != 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec4 c;
                float a;
                if (!decalSample(n, c, a)) discard;
                if (decalMode == 3) { finalColor = vec4(c.rgb + emission, a); return; }
                finalColor = decalMode == 2 ? vec4(fragSpec, a) : vec4(c.rgb * (fragLight - ambient + decalAmbient) + emission * c.rgb, a);
                return;
            }
        #endif
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit == 1) { finalColor = vec4(base.rgb + emission, base.a); return; }
            finalColor = vec4(base.rgb * fragLight + fragSpec + emission, base.a);
        }
        """;

    // Shadow filter: 0 the plain four-tap filter, 1 a fixed-size disc, 2 percentage-closer soft shadows
    // (a blocker search sets the disc's size from the distance between blocker and receiver).
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform sampler2D noiseMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;

        uniform int shadowLight;
        uniform int shadowFilter;
        uniform vec2 shadowTexel;
        uniform float worldPerUv;
        uniform float depthRange;
        uniform float shadowBias;
        uniform int biasFade;
        uniform int earlyBailout;
        uniform int sampleCount;
        uniform vec2 poisson[64];
        uniform vec2 searchDisc[8];
        uniform float softness;
        uniform float filterMin;
        uniform float filterMax;
        uniform float noiseAmount;
        uniform float noiseScale;
        uniform int hasNoise;
        out vec4 finalColor;
        """ + Decal + """
        float shadowAt(vec3 n, vec3 l)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0) return 1.0;
            float z = min(p.z, 0.99999);
            float ndl = clamp(dot(n, l), 0.05, 1.0);
            float slope = min(sqrt(1.0 - ndl * ndl) / ndl, 4.0);
            float bias = shadowBias * (biasFade == 1 ? mix(1.0, 2.0, slope / 4.0) : 1.0);
            if (shadowFilter == 0)
            {
                float zr = z - (bias + slope * worldPerUv * shadowTexel.x) / depthRange;
                float lit = 0.0;
                lit += texture(shadowMap, p.xy + vec2(-0.5, -0.5) * shadowTexel).r < zr ? 0.0 : 1.0;
                lit += texture(shadowMap, p.xy + vec2(0.5, -0.5) * shadowTexel).r < zr ? 0.0 : 1.0;
                lit += texture(shadowMap, p.xy + vec2(-0.5, 0.5) * shadowTexel).r < zr ? 0.0 : 1.0;
                lit += texture(shadowMap, p.xy + vec2(0.5, 0.5) * shadowTexel).r < zr ? 0.0 : 1.0;
                return lit * 0.25;
            }
            float angle = 0.0;
            if (hasNoise == 1) angle = texture(noiseMap, gl_FragCoord.xy * noiseScale / 64.0).r * 6.2831853 * clamp(noiseAmount / 10.0, 0.0, 1.0);
            mat2 rot = mat2(cos(angle), sin(angle), -sin(angle), cos(angle));
            float radius = filterMin;
            if (shadowFilter == 2)
            {
                float searchUv = filterMax / worldPerUv;
                float zs = z - (bias + slope * filterMax) / depthRange;
                float sum = 0.0;
                float count = 0.0;
                for (int i = 0; i < 8; i++)
                {
                    float d = texture(shadowMap, p.xy + rot * searchDisc[i] * searchUv).r;
                    if (d < zs) { sum += d; count += 1.0; }
                }
                if (count == 0.0)
                {
                    if (earlyBailout == 1) return 1.0;
                }
                else radius = clamp((z - sum / count) * depthRange * softness, filterMin, filterMax);
            }
            float zr = z - (bias + slope * radius) / depthRange;
            float radiusUv = radius / worldPerUv;
            float lit = 0.0;
            for (int i = 0; i < 64; i++)
            {
                if (i >= sampleCount) break;
                lit += texture(shadowMap, p.xy + rot * poisson[i] * radiusUv).r < zr ? 0.0 : 1.0;
            }
            return lit / float(sampleCount);
        }

        #ifdef SHADOWS
        #define SHADOW(i, n, l) (i == shadowLight ? shadowAt(n, l) : 1.0)
        #else
        #define SHADOW(i, n, l) 1.0
        #endif
        """ + Lights + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 spec;
            if (decalMode != 0)
            {
                vec4 c;
                float a;
                if (!decalSample(n, c, a)) discard;
                if (decalMode == 3) { finalColor = vec4(c.rgb + emission, a); return; }
                vec3 lit = c.rgb * lightAt(fragPosition, n, decalAmbient, spec);
                finalColor = decalMode == 2 ? vec4(spec, a) : vec4(lit + emission * c.rgb, a);
                return;
            }
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit == 1) { finalColor = vec4(base.rgb + emission, base.a); return; }
            vec3 lit = base.rgb * lightAt(fragPosition, n, ambient, spec);
            finalColor = vec4(lit + spec + emission, base.a);
        }
        """;

    /// <summary>
    /// Places shadow casters as the light sees them; EnsureDepthMaterial pairs it with
    /// DepthFragment. DrawShadows loads the light's view and projection into rlgl before drawing,
    /// and raylib builds mvp from those and the model matrix. The same view and projection go to
    /// the lit program as lightVP, and the two must stay equal or shadowAt compares depths from
    /// different spaces. The projection is orthographic, so stored depth is linear in distance.
    /// That lets shadowAt turn a world-space bias into depth by dividing by depthRange: a bias of
    /// 0.05 over a range of 20 is 0.0025.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The framebuffer that ShadowTarget builds has a depth attachment and no colour one, so the
    /// white written here is kept nowhere. What counts is the depth the rasteriser stores for the
    /// fragment, which shadowAt later reads from the red channel of shadowMap. No texture or alpha
    /// is looked at, so a caster blocks light over the whole of its triangles; DrawShadows leaves
    /// out renderers that have a transparent material. Adding a discard or a gl_FragDepth write
    /// here would change the stored shape or depth, and can cost the early depth test.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Picture effects: the bright parts, a blur of them, then the grade over the whole picture.
    public const string PostBright = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 c = 0.25 * (texture(texture0, fragTexCoord + vec2(-texel.x, -texel.y)).rgb + texture(texture0, fragTexCoord + vec2(texel.x, -texel.y)).rgb
                + texture(texture0, fragTexCoord + vec2(-texel.x, texel.y)).rgb + texture(texture0, fragTexCoord + vec2(texel.x, texel.y)).rgb);
            float b = dot(c, vec3(0.2126, 0.7152, 0.0722));
            float k = smoothstep(threshold, 1.0, b);
            finalColor = vec4(c * k, 1.0);
        }
        """;

    /// <summary>
    /// One direction of a separable blur: Blur runs it with a step of one small texel across, then
    /// one down, so ten reads do the work of a 9x9 kernel. The weights add up to about 1 (0.227027
    /// + 2 * 0.316216 + 2 * 0.070270), so the glow keeps its brightness. An offset of 1.384615
    /// makes the bilinear filter mix 61.5% of texel 1 with 38.5% of texel 2, giving them weights of
    /// about 0.1946 and 0.1216. This depends on the bilinear filter set in EnsurePost; with nearest
    /// reads the folded texels would be lost.
    /// </summary>
    public const string PostBlur = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            // Nine taps folded into five bilinear reads.
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.227027;
            c += (texture(texture0, fragTexCoord + direction * 1.384615).rgb + texture(texture0, fragTexCoord - direction * 1.384615).rgb) * 0.316216;
            c += (texture(texture0, fragTexCoord + direction * 3.230769).rgb + texture(texture0, fragTexCoord - direction * 3.230769).rgb) * 0.070270;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The order matters: glow is added first, so saturation, contrast and tint grade it with the
    /// picture, and clamping waits until the end so that earlier steps may leave the 0 to 1 range.
    /// Saturation 0 gives grey and 1 changes nothing. Contrast turns about 0.5: at 1.2, 0.75
    /// becomes 0.8 and 0.25 becomes 0.2. The vignette is measured in texture coordinates, so it
    /// follows the rectangle's shape. At strength 0.4 the centre is untouched, the middle of an
    /// edge (0.25 * 2.2 = 0.55, halfway up the smoothstep) is multiplied by 0.8, and a corner by
    /// 0.6.
    /// </summary>
    public const string PostComposite = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTex;
        uniform float bloom;
        uniform float vignette;
        uniform float saturation;
        uniform float contrast;
        uniform vec3 tint;
        uniform vec2 bloomUvScale;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            c += texture(bloomTex, fragTexCoord * bloomUvScale).rgb * bloom;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, saturation);
            c = (c - 0.5) * contrast + 0.5;
            c *= tint;
            vec2 d = fragTexCoord - 0.5;
            c *= 1.0 - vignette * smoothstep(0.25, 0.85, dot(d, d) * 2.2);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
