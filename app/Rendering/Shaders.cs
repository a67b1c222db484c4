namespace Korvel.App.Rendering;

/// <summary>The GLSL programs of the renderer.</summary>
internal static class Shaders
{
    public const int MaxDirectional = 4;
    public const int MaxPoint = 8;
    public const int MaxDofTaps = 24;

    /// <summary>Instanced shapes: each copy brings its model matrix, normal matrix, colour, lit flag and capsule stretch.</summary>
    public const string MeshVertex = """
        #version 330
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
        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        out float vLit;
        void main() {
            mat4 model = mat4(iModel0, iModel1, iModel2, iModel3);
            vec3 p = vertexPosition;
            p.y += vertexStretch * iNormal1.w;
            vec4 world = model * vec4(p, 1.0);
            vWorld = world.xyz;
            vNormal = mat3(iNormal0.xyz, iNormal1.xyz, iNormal2.xyz) * vertexNormal;
            vColor = iColor;
            vLit = iNormal0.w;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>Hemisphere ambient, directional lights with a soft highlight, and point lights that fade out at their range.</summary>
    public const string MeshFragment = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        in float vLit;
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
        out vec4 finalColor;
        void main() {
            if (vLit < 0.5) { finalColor = vColor; return; }
            vec3 n = normalize(vNormal);
            vec3 v = normalize(eye - vWorld);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 shine = vec3(0.0);
            for (int i = 0; i < dirCount; i++) {
                vec3 l = -dirDirection[i];
                float d = max(dot(n, l), 0.0);
                light += dirColor[i] * d;
                vec3 h = normalize(l + v);
                shine += dirColor[i] * pow(max(dot(n, h), 0.0), 24.0) * 0.22 * step(0.0001, d);
            }
            for (int i = 0; i < pointCount; i++) {
                vec3 to = pointPosition[i] - vWorld;
                float dist = length(to);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * max(dot(n, to / max(dist, 1e-4)), 0.0) * fall * fall;
            }
            // A faint rim keeps dark sides of figures apart from a dark background.
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            vec3 c = vColor.rgb * light + shine + rim * ambientSky;
            // Highlights roll off instead of clipping, so a bright canvas under two lamps keeps its shading.
            vec3 over = max(c - 0.78, 0.0);
            c = min(c, 0.78) + 0.22 * (1.0 - exp(-over / 0.22));
            finalColor = vec4(c, vColor.a);
        }
        """;

    /// <summary>Half-resolution depth-of-field gather: each pixel averages a disc as wide as its circle of confusion.</summary>
    public const string DofBlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        uniform vec2 texel;
        uniform float nearPlane;
        uniform float farPlane;
        uniform float focus;
        uniform float cocScale;
        uniform float maxCoc;
        uniform int taps;
        uniform vec2 disc[24];
        out vec4 finalColor;
        float coc(float depth) {
            float z = 2.0 * nearPlane * farPlane / (farPlane + nearPlane - (depth * 2.0 - 1.0) * (farPlane - nearPlane));
            return min(abs(z - focus) / max(z, 1e-3) * cocScale, maxCoc);
        }
        void main() {
            float c0 = coc(texture(depthTexture, fragTexCoord).r);
            vec3 sum = texture(texture0, fragTexCoord).rgb;
            float weight = 1.0;
            for (int i = 0; i < taps; i++) {
                vec2 uv = fragTexCoord + disc[i] * c0 * texel;
                float c = coc(texture(depthTexture, uv).r);
                // A sample only spreads as far as its own blur reaches, so sharp things do not bleed into blurred ones.
                float w = clamp(c - length(disc[i]) * c0 + 1.0, 0.0, 1.0);
                sum += texture(texture0, uv).rgb * w;
                weight += w;
            }
            finalColor = vec4(sum / weight, 1.0);
        }
        """;

    /// <summary>Final picture: the sharp image mixed with the blurred one by circle of confusion, then the one-tone pass.</summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        uniform sampler2D blurTexture;
        uniform int useDof;
        uniform float nearPlane;
        uniform float farPlane;
        uniform float focus;
        uniform float cocScale;
        uniform float maxCoc;
        uniform vec4 monoTint;
        uniform float monoAmount;
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (useDof == 1) {
                float depth = texture(depthTexture, fragTexCoord).r;
                float z = 2.0 * nearPlane * farPlane / (farPlane + nearPlane - (depth * 2.0 - 1.0) * (farPlane - nearPlane));
                float k = min(abs(z - focus) / max(z, 1e-3) * cocScale, maxCoc);
                c = mix(c, texture(blurTexture, fragTexCoord).rgb, smoothstep(0.4, 1.6, k));
            }
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(c, l * monoTint.rgb, monoAmount);
            finalColor = vec4(c, 1.0);
        }
        """;
}
