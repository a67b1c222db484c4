namespace Korvel.App.Rendering;

/// <summary>The GLSL programs of the renderer.</summary>
internal static class Shaders
{
    public const int MaxDirectional = 4;
    public const int MaxPoint = 8;
    public const int MaxDofTaps = 24;

    /// <summary>
    /// Instanced shapes: each copy brings its model matrix, normal matrix, colour, lit flag, capsule stretch and soft-edge flag. The lighting
    /// is worked out per vertex (the software renderer pays for every pixel's arithmetic and for every value passed to the
    /// pixel stage, and the shapes are small). With PIXEL_MAIN defined, the main light's shading is left to the pixel stage,
    /// so that round shapes stay round.
    /// </summary>
    public const string MeshVertex = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in float vertexStretch;
        layout(location = 3) in vec4 iModel0;
        layout(location = 4) in vec4 iModel1;
        layout(location = 5) in vec4 iModel2;
        layout(location = 6) in vec4 iModel3;
        layout(location = 7) in vec4 iNormal0;
        layout(location = 8) in vec4 iNormal1;
        layout(location = 9) in vec4 iNormal2;
        layout(location = 10) in vec4 iColor;
        uniform mat4 viewProj;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 eye;
        uniform int dirCount;
        uniform vec3 dirDirection[4];
        uniform vec3 dirColor[4];
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        out vec4 vColor;
        #ifdef PIXEL_MAIN
        out vec3 vNormal;
        // The main light's colour on the shape is the same at every corner, so it is passed flat (nothing to interpolate).
        flat out vec3 vMain;
        #endif
        vec3 rollOff(vec3 c) {
            // Highlights roll off instead of clipping, so a bright canvas under two lamps keeps its shading.
            vec3 over = max(c - 0.78, 0.0);
            return min(c, 0.78) + over / (1.0 + over / 0.22);
        }
        void main() {
            mat4 model = mat4(iModel0, iModel1, iModel2, iModel3);
            vec3 p = vertexPosition;
            p.y += vertexStretch * iNormal1.w;
            vec4 world = model * vec4(p, 1.0);
            // A soft-edged copy (iNormal2.w = 1) fades toward the rim, where the mesh's third channel is 1.
            vec4 color = vec4(iColor.rgb, iColor.a * (1.0 - vertexStretch * iNormal2.w));
            vec3 n = normalize(mat3(iNormal0.xyz, iNormal1.xyz, iNormal2.xyz) * vertexNormal);
            gl_Position = viewProj * world;
            #ifdef PIXEL_MAIN
            vNormal = n;
            vMain = vec3(0.0);
            #endif
            if (iNormal0.w < 0.5) { vColor = color; return; }
            vec3 v = normalize(eye - world.xyz);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 shine = vec3(0.0);
            for (int i = 0; i < dirCount; i++) {
                vec3 l = -dirDirection[i];
                float d = max(dot(n, l), 0.0);
                #ifdef PIXEL_MAIN
                if (i > 0) light += dirColor[i] * d;
                #else
                light += dirColor[i] * d;
                #endif
                vec3 h = normalize(l + v);
                // The 16th power by squaring: the software renderer's pow is a logarithm and an exponential.
                float sp = max(dot(n, h), 0.0);
                sp *= sp; sp *= sp; sp *= sp; sp *= sp;
                shine += dirColor[i] * sp * 0.18 * step(0.0001, d);
            }
            for (int i = 0; i < pointCount; i++) {
                vec3 to = pointPosition[i] - world.xyz;
                float dist = length(to);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * max(dot(n, to / max(dist, 1e-4)), 0.0) * fall * fall;
            }
            // A faint rim keeps dark sides of figures apart from a dark background.
            float rim = 1.0 - max(dot(n, v), 0.0);
            shine += rim * rim * rim * 0.12 * ambientSky;
            vec3 c = color.rgb * light + shine;
            #ifdef PIXEL_MAIN
            vMain = dirCount > 0 ? color.rgb * dirColor[0] : vec3(0.0);
            vColor = vec4(c, color.a);
            #else
            vColor = vec4(rollOff(c), color.a);
            #endif
        }
        """;

    /// <summary>
    /// The pixel stage: the finished colour, or with PIXEL_MAIN the main light's shading added to it first. Opaque shapes
    /// write their blur radius for the depth of field into alpha (as a share of the largest), so the blur needs no depth
    /// texture and no pass of its own to work it out; see-through ones write their coverage, which only weighs the blend.
    /// </summary>
    public const string MeshFragment = """
        in vec4 vColor;
        #ifdef PIXEL_MAIN
        in vec3 vNormal;
        flat in vec3 vMain;
        uniform vec3 mainDirection;
        #endif
        uniform vec4 coc;
        out vec4 finalColor;
        void main() {
            // coc: focus distance, far and near blur per unit of relative distance, and 1 where alpha carries the blur.
            // The relative distance (depth - focus) / depth comes from 1 / depth, which the pixel's position carries.
            float rel = 1.0 - coc.x * gl_FragCoord.w;
            float blur = min(max(rel * coc.y, -rel * coc.z), 1.0);
            float a = mix(vColor.a, blur, coc.w);
            #ifdef PIXEL_MAIN
            vec3 c = vColor.rgb + vMain * max(dot(normalize(vNormal), -mainDirection), 0.0);
            vec3 over = max(c - 0.78, 0.0);
            finalColor = vec4(min(c, 0.78) + over / (1.0 + over / 0.22), a);
            #else
            finalColor = vec4(vColor.rgb, a);
            #endif
        }
        """;

    /// <summary>A program's source with the version line and the given switches in front.</summary>
    public static string Variant(string body, bool pixelMain) =>
        "#version 330\n" + (pixelMain ? "#define PIXEL_MAIN 1\n" : "") + body;

    /// <summary>
    /// Depth of field at a quarter of the picture's width and height, read straight from the full picture (its alpha holds
    /// each pixel's blur radius as a share of the largest): the pixel's own 4 x 4 block is averaged by four filtered taps, so
    /// the small picture neither shimmers nor shows stairs, and then a disc as wide as its blur radius.
    /// </summary>
    public const string DofBlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float maxCoc;
        uniform int taps;
        uniform vec2 disc[24];
        uniform float discLength[24];
        out vec4 finalColor;
        void main() {
            vec2 a = vec2(texel.x, texel.y), b = vec2(texel.x, -texel.y);
            vec4 center = (textureLod(texture0, fragTexCoord - a, 0.0) + textureLod(texture0, fragTexCoord + a, 0.0)
                         + textureLod(texture0, fragTexCoord - b, 0.0) + textureLod(texture0, fragTexCoord + b, 0.0)) * 0.25;
            float c0 = center.a * maxCoc;
            vec3 sum = center.rgb;
            float weight = 1.0;
            // A block in focus needs no disc: the final pass only takes the blurred picture where the radius passes a
            // pixel, and a disc under half a pixel wide only repeats the block's own average. Skipping the taps there
            // (the boxers, the ring) leaves the loop to the far field.
            int n = c0 < 0.5 ? 0 : taps;
            for (int i = 0; i < n; i++) {
                vec4 s = textureLod(texture0, fragTexCoord + disc[i] * (c0 * texel), 0.0);
                // A sample only spreads as far as its own blur reaches, so sharp things do not bleed into blurred ones.
                float w = clamp(s.a * maxCoc - discLength[i] * c0 + 1.0, 0.0, 1.0);
                sum += s.rgb * w;
                weight += w;
            }
            finalColor = vec4(sum / weight, center.a);
        }
        """;

    /// <summary>
    /// Final picture: the sharp image mixed with the blurred one by circle of confusion, then the one-tone pass, then the
    /// vertex colour's darkening.
    /// </summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D blurTexture;
        uniform int useDof;
        uniform float maxCoc;
        uniform vec4 monoTint;
        uniform float monoAmount;
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (useDof == 1) {
                vec4 b = texture(blurTexture, fragTexCoord);
                // The small blurred picture is itself a few pixels soft, so it only takes over where the blur is wider.
                c = mix(c, b.rgb, smoothstep(1.0, 3.5, b.a * maxCoc));
            }
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(c, l * monoTint.rgb, monoAmount);
            finalColor = vec4(c * fragColor.rgb, 1.0);
        }
        """;
}
