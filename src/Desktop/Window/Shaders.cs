/*
 * Holds the GLSL source as strings and builds the lit program variants from a single fragment
 * text. LitVertex hands world position, texture coordinates, normal and vertex colour to
 * LitFragment through names that must match on both sides. LitFragmentFor puts defines after the
 * version line, and the preprocessor then keeps or drops the ground, gloss, water and texture
 * steps. SkyVertex and SkyFragment form a separate pair. Both fragment texts splice in Grade, so
 * its uniforms have to be set on lit and sky programs alike for the two to match on screen.
 */
namespace OffroadStunts.Desktop.Window;

/// <summary>The GLSL the window draws with: lit meshes (ambient, sun, point lights, distance fog) and the sky dome.</summary>
internal static class Shaders
{
    /// <summary>
    /// The three point light arrays in LitFragment spell out their size as 8 instead of reading
    /// this constant, so change them together. The shader loops up to pointCount without a check,
    /// so the count sent must not exceed this number.
    /// </summary>
    public const int MaxPointLights = 8;

    /// <summary>
    /// Positions are multiplied with w = 1 so that translation applies, normals with w = 0 so that
    /// it does not. The fragment stage normalises the normal again because interpolation across a
    /// triangle shortens it. Lighting and fog use matModel while the screen position uses mvp, so
    /// both must describe the same placement.
    /// </summary>
    public const string LitVertex = """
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

    // Shared by the lit surfaces and the sky: the grade (tint, saturation, contrast) and the vignette.
    private const string Grade = """
        uniform vec3 gradeTint;
        uniform float saturation;
        uniform float contrast;
        uniform float vignette;
        uniform vec2 screenSize;
        vec3 grade(vec3 c)
        {
            c *= gradeTint;
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(l), c, saturation);
            c = (c - 0.5) * contrast + 0.5;
            vec2 q = gl_FragCoord.xy / max(screenSize, vec2(1.0)) - 0.5;
            c *= 1.0 - vignette * 1.6 * dot(q, q);
            return clamp(c, 0.0, 1.0);
        }
        """;

    /// <summary>The kinds of lit surface, each its own shader program (see <see cref="LitFragmentFor"/>).</summary>
    public enum LitKind
    {
        /// <summary>
        /// Takes the default arm of LitFragmentFor, so LitFragment compiles with no defines.
        /// Ambient follows the normal's height: n.y of 1 gives the sky's ambient, 0 an even mix, -1
        /// the ground's. Point lights fade with the square of the remaining range, so at half of
        /// pointRange a quarter is left; the range must be above zero. Setting unlit skips the
        /// lighting, but emission, fog and grading still apply.
        /// </summary>
        Plain,
        /// <summary>
        /// In detailMode 2 the picture's alpha becomes four blend weights: 1/3 gives s = 1 and pure
        /// dirt, 0.5 gives s = 1.5 and half dirt, half sand. The alpha is then reset to
        /// colDiffuse.a, or grass would come out transparent; colDiffuse.a must not be zero here.
        /// Grain is centred on 0.5, so a mid-grey detail texel changes nothing. It is at full
        /// strength up to 27 units away and gone at 72.
        /// </summary>
        Ground,
        /// <summary>
        /// Adds a sheen that blends towards fogColor at grazing angles, and a sun highlight scaled
        /// by fragColor.r so that baked shadow hides it. Both scale with gloss, so zero looks like
        /// Plain, and both sit inside the lighting branch, so unlit surfaces get neither.
        /// </summary>
        Glossy,
        /// <summary>
        /// Here fragColor.r means water depth, not baked sun, so a mesh left white is drawn as
        /// deepest water. Opacity rises from 0.6 at depth 0 to 0.93 at 0.5, times colDiffuse.a. The
        /// textures, mesh normal, point lights and unlit switch are bypassed, while emission, fog
        /// and grading still follow.
        /// </summary>
        Water,
        // The same without a picture: a software rasteriser pays for sampling even a one-texel white one.
        PlainUntextured,
        /// <summary>
        /// Needs two defines, since gloss and texturing are switched separately; colDiffuse alone
        /// is the base colour. Defines go in after the version line because GLSL wants that
        /// directive first. The replacement matches a bare line feed, so this source must keep LF
        /// endings: without a match, Replace returns the text unchanged and the kind compiles as
        /// Plain.
        /// </summary>
        GlossyUntextured,
    }

    /// <summary>
    /// Lit surfaces. The vertex colour carries the baked light (R sun seen, G sky seen; white where nothing was
    /// baked). Ambient is hemispheric: the sky's from above, the ground's bounce from below. The plain program
    /// is this one; ground grain, gloss and water are compiled in only where they are used (see
    /// <see cref="LitFragmentFor"/>), because a software rasteriser pays for every branch of a shader on every pixel.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 groundAmbient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform vec3 viewPosition;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform int unlit;
        uniform vec3 emission;
        uniform vec2 uvScale;
        uniform int detailMode;
        uniform vec4 detailMask;
        uniform float detailSize;
        uniform float gloss;
        uniform float time;
        uniform vec3 waterShallow;
        uniform vec3 waterDeep;
        out vec4 finalColor;
        """ + "\n" + Grade + "\n" + """
        #ifdef WATER
        vec4 waterColour(vec3 toEye, float dist)
        {
            float depth = fragColor.r;
            vec2 p = fragPosition.xz;
            // Two sets of travelling waves tilt the normal; the sun's glints and the sky's sheen move with them.
            vec2 a = vec2(p.x * 0.55 + time * 1.1, p.y * 0.7 - time * 0.9);
            vec2 b = vec2((p.x + p.y) * 1.3 - time * 1.7, (p.x - p.y) * 1.1 + time * 1.3);
            vec3 n = normalize(vec3(0.09 * cos(a.x) + 0.05 * cos(b.x), 1.0, 0.09 * cos(a.y) + 0.05 * cos(b.y)));
            vec3 v = toEye / dist;
            vec3 c = mix(waterShallow, waterDeep, smoothstep(0.0, 1.0, depth));
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            c = mix(c, fogColor, 0.15 + 0.55 * fresnel);
            float glint = pow(max(dot(reflect(-v, n), -sunDirection), 0.0), 80.0);
            c += sunColor * glint * 1.4;
            float foam = smoothstep(0.09, 0.0, depth) * (0.65 + 0.35 * sin(time * 2.3 + p.x * 2.1 + p.y * 1.7));
            c = mix(c, vec3(0.92, 0.96, 0.98), foam * 0.75);
            return vec4(c, mix(0.6, 0.93, smoothstep(0.0, 0.5, depth)) * colDiffuse.a);
        }
        #endif
        void main()
        {
            vec3 toEye = viewPosition - fragPosition;
            float dist = max(length(toEye), 0.0001);
        #ifdef WATER
            vec4 base = waterColour(toEye, dist);
            vec3 colour = base.rgb;
        #else
        #ifdef UNTEXTURED
            vec4 base = colDiffuse;
        #else
            vec4 base = texture(texture0, fragTexCoord * uvScale) * colDiffuse;
        #endif
        #ifdef GROUND
            vec4 w = detailMask;
            if (detailMode == 2)
            {
                // The picture's alpha chose the ground kind (0 grass, 1/3 dirt, 2/3 sand, 1 snow).
                float s = base.a / colDiffuse.a * 3.0;
                w = max(vec4(0.0), 1.0 - abs(vec4(s) - vec4(0.0, 1.0, 2.0, 3.0)));
                base.a = colDiffuse.a;
            }
            float fade = clamp(1.6 - dist / 45.0, 0.0, 1.0);
            vec4 d = texture(texture1, fragPosition.xz / detailSize);
            base.rgb *= 1.0 + (dot(w, d) - 0.5 * dot(w, vec4(1.0))) * fade;
        #endif
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 colour = base.rgb;
            if (unlit == 0)
            {
                vec3 hemi = mix(groundAmbient, ambient, n.y * 0.5 + 0.5);
                vec3 light = hemi * fragColor.g + sunColor * max(dot(n, -sunDirection), 0.0) * fragColor.r;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 pd = pointPosition[i] - fragPosition;
                    float pl = max(length(pd), 0.0001);
                    float att = clamp(1.0 - pl / pointRange[i], 0.0, 1.0);
                    light += pointColor[i] * max(dot(n, pd / pl), 0.0) * att * att;
                }
                colour = base.rgb * light;
        #ifdef GLOSSY
                vec3 v = toEye / dist;
                float shine = pow(max(dot(reflect(-v, n), -sunDirection), 0.0), 40.0);
                float sheen = pow(1.0 - max(dot(n, v), 0.0), 4.0);
                colour = mix(colour, fogColor, sheen * gloss * 0.45) + sunColor * shine * gloss * fragColor.r;
        #endif
            }
        #endif
            colour += emission;
            if (fogOn == 1)
            {
                float f = clamp((dist - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
                colour = mix(colour, fogColor, f);
            }
            finalColor = vec4(grade(colour), base.a);
        }
        """;

    /// <summary>The lit fragment program for one kind of surface: the plain one with that kind's part switched on.</summary>
    public static string LitFragmentFor(LitKind kind) => kind switch
    {
        LitKind.Ground => LitFragment.Replace("#version 330\n", "#version 330\n#define GROUND\n", StringComparison.Ordinal),
        LitKind.Glossy => LitFragment.Replace("#version 330\n", "#version 330\n#define GLOSSY\n", StringComparison.Ordinal),
        LitKind.Water => LitFragment.Replace("#version 330\n", "#version 330\n#define WATER\n", StringComparison.Ordinal),
        LitKind.PlainUntextured => LitFragment.Replace("#version 330\n", "#version 330\n#define UNTEXTURED\n", StringComparison.Ordinal),
        LitKind.GlossyUntextured => LitFragment.Replace("#version 330\n", "#version 330\n#define GLOSSY\n#define UNTEXTURED\n", StringComparison.Ordinal),
        _ => LitFragment,
    };

    /// <summary>
    /// Copying w into z makes depth exactly 1 after the perspective divide. Against a depth buffer
    /// cleared to 1, the depth test must therefore accept equal values or the sky vanishes. The
    /// untransformed vertex position serves as the view direction, so the dome has to be modelled
    /// around its own origin.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // On the far plane: drawn after the world, only the pixels nothing else covered are shaded.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    /// <summary>
    /// The power of 0.55 lifts the zenith colour quickly: at d.y = 0.1 it is already about 28
    /// percent of the mix, while directions below the horizon clamp to the horizon colour.
    /// sunDirection points away from the sun, hence the negation, as in the lit shader. The
    /// exponent 12 makes a wide halo and 400 a tight core, together adding 0.85 of sunColor at the
    /// centre. In grade, a vignette of 1 leaves 20 percent brightness in the screen corners, which
    /// relies on screenSize being in framebuffer pixels.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        """ + "\n" + Grade + "\n" + """
        void main()
        {
            vec3 d = normalize(direction);
            float t = pow(clamp(d.y, 0.0, 1.0), 0.55);
            vec3 c = mix(horizon, zenith, t);
            // A soft glow round the sun.
            float s = max(dot(d, -sunDirection), 0.0);
            c += sunColor * (0.25 * pow(s, 12.0) + 0.6 * pow(s, 400.0));
            finalColor = vec4(grade(c), 1.0);
        }
        """;
}
