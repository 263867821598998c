namespace PetRoom.Desktop;

/// <summary>
/// GLSL 330 programs of the scene renderer. Attribute and matrix names are the ones raylib binds by
/// itself (vertexPosition…, mvp, matModel, matNormal, matView, matProjection, colDiffuse, texture0).
/// Colours are authored in sRGB: lighting happens in linear light and goes back to sRGB at the end,
/// which keeps shading soft and warm instead of flat.
/// </summary>
internal static class ShaderSources
{
    public const int MaxLights = 4;

    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit program's vertex stage: all lighting is done here, once a vertex instead of once a pixel. The art is
    /// flat-coloured low-poly, so a light that changes across a face is only a smooth blend of its corners, and a
    /// large wall is lit evenly. Specular work happens only for glossy materials.
    /// </summary>
    public const string LitVertex = """
        #version 330
        #define MAX_LIGHTS 4
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        uniform vec3 viewPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform float glossiness;
        uniform int lightCount;
        uniform vec4 lightPosition[MAX_LIGHTS];  // xyz position, w: 0 directional, 1 point, 2 spot
        uniform vec4 lightDirection[MAX_LIGHTS]; // xyz direction of travel, w: cosine of the spot's half angle
        uniform vec4 lightColor[MAX_LIGHTS];     // rgb linear colour times intensity, w: range
        uniform mat4 shadowMatrix;               // world to the main light's shadow map (0..1 in all three)
        uniform vec2 shadowBias;                 // x: along the normal in metres, y: in depth
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragSun;
        out vec3 fragSpecular;
        out vec3 fragShadowPos;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Sky above, warm bounce from the floor below: ambient that still shows the form.
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 sun = vec3(0.0);
            vec3 specular = vec3(0.0);
            vec3 v = normalize(viewPos - position);
            float shininess = mix(8.0, 48.0, glossiness);
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                vec3 l;
                float reach = 1.0;
                if (lightPosition[i].w < 0.5)
                {
                    l = -normalize(lightDirection[i].xyz);
                }
                else
                {
                    vec3 d = lightPosition[i].xyz - position;
                    float dist = length(d);
                    l = d / max(dist, 1e-4);
                    float range = max(lightColor[i].w, 1e-3);
                    float f = clamp(1.0 - (dist * dist) / (range * range), 0.0, 1.0);
                    reach = f * f / (1.0 + dist * dist * 0.25);
                    if (lightPosition[i].w > 1.5)
                    {
                        float outer = lightDirection[i].w;
                        reach *= smoothstep(outer, mix(outer, 1.0, 0.25), dot(-l, normalize(lightDirection[i].xyz)));
                    }
                }
                float ndl = dot(n, l);
                // Slightly wrapped diffuse: the terminator falls off gently like fabric and wood.
                vec3 diffuse = lightColor[i].rgb * (clamp((ndl + 0.25) / 1.25, 0.0, 1.0) * reach);
                // The main (first, directional) light is kept apart, so its shadow can take it away.
                if (i == 0 && lightPosition[0].w < 0.5) sun = diffuse;
                else light += diffuse;
                if (glossiness > 0.0 && ndl > 0.0)
                    specular += lightColor[i].rgb * (pow(max(dot(n, normalize(l + v)), 0.0), shininess) * 0.15 * glossiness * reach);
            }
            fragLight = light;
            fragSun = sun;
            fragSpecular = specular;
            // Looked up a little off the surface, so a face does not shadow itself.
            fragShadowPos = (shadowMatrix * vec4(position + n * shadowBias.x, 1.0)).xyz;
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragSun;
        in vec3 fragSpecular;
        in vec3 fragShadowPos;
        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;
        uniform vec4 colDiffuse;
        uniform float shadowOn;
        uniform vec2 shadowBias;
        uniform vec2 texelSize;
        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float lit = 1.0;
            vec3 p = fragShadowPos;
            if (shadowOn > 0.5 && p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                // Four filtered compares a texel apart: a soft edge for the price of four reads.
                float z = p.z - shadowBias.y;
                vec2 d = texelSize;
                lit = 0.25 * (texture(texture1, vec3(p.xy + vec2(-d.x, -d.y), z)) + texture(texture1, vec3(p.xy + vec2(d.x, -d.y), z))
                    + texture(texture1, vec3(p.xy + vec2(-d.x, d.y), z)) + texture(texture1, vec3(p.xy + vec2(d.x, d.y), z)));
            }
            // Gamma 2 instead of 2.2: a multiply and a square root instead of six pow() per pixel, and it looks the same.
            vec3 color = base.rgb * base.rgb * (fragLight + fragSun * lit) + fragSpecular * lit;
            // Soft shoulder so bright lamps roll off instead of clipping.
            color = color / (1.0 + max(color - 0.85, 0.0));
            finalColor = vec4(sqrt(clamp(color, 0.0, 1.0)), base.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    /// <summary>A tinted sprite whose colour is scaled by its intensity, for glows; how it blends is set per draw.</summary>
    public const string GlowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * intensity, c.a);
        }
        """;

    /// <summary>
    /// An outline hull. Normally pushed out along the world normal by outlineWidth, so the hull is as wide on a
    /// stretched box as on a cube (the plain outline shader). In screen-space mode each vertex moves outlinePixels on screen away from the
    /// projected outlineCenter (object space), so a flat wall picture gets a rim of constant pixel width.
    /// </summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float outlineWidth;
        uniform float screenSpace;
        uniform float outlinePixels;
        uniform vec3 outlineCenter;
        uniform vec2 viewportSize;
        void main()
        {
            if (screenSpace > 0.5)
            {
                vec4 clip = mvp * vec4(vertexPosition, 1.0);
                vec4 centre = mvp * vec4(outlineCenter, 1.0);
                vec2 away = (clip.xy / clip.w - centre.xy / centre.w) * viewportSize;
                vec2 dir = dot(away, away) > 1e-8 ? normalize(away) : vec2(0.0);
                clip.xy += dir * (2.0 * outlinePixels / viewportSize) * clip.w;
                gl_Position = clip;
                return;
            }
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            world.xyz += n * outlineWidth;
            gl_Position = matProjection * matView * world;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    /// <summary>Depth only, for the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    /// <summary>A full-screen pass of raylib's 2D batch: position and texture coordinate through.</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fast approximate anti-aliasing of the drawn scene: finds the edge direction from the luma of the four
    /// diagonal neighbours and blends along it (for a GPU, where its reads are cheap), with a two-tap and a four-tap estimate, keeping the wider one
    /// only while it stays inside the local luma range. Nine texture reads a pixel, flat areas leave early.
    /// </summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lM = luma(m);
            float lNW = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texelSize).rgb);
            float lNE = luma(texture(texture0, uv + vec2(1.0, -1.0) * texelSize).rgb);
            float lSW = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texelSize).rgb);
            float lSE = luma(texture(texture0, uv + vec2(1.0, 1.0) * texelSize).rgb);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.0312, lMax * 0.125))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * (0.25 * 0.125), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texelSize;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;

    /// <summary>
    /// Edge smoothing of the drawn scene, cheap enough for a software GL: five unfiltered reads a pixel (itself and
    /// its four neighbours, the copy lies pixel for pixel under the window). Where the luma changes sharply the pixel
    /// is blended with the two neighbours across the edge, in proportion to the contrast; flat areas keep their colour.
    /// A stair-stepped line so gets in-between colours on both sides.
    /// </summary>
    public const string EdgeSmoothingFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, min(p + ivec2(0, 1), last), 0).rgb;
            vec3 s = texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0).rgb;
            vec3 e = texelFetch(texture0, min(p + ivec2(1, 0), last), 0).rgb;
            vec3 w = texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0).rgb;
            float lm = luma(m), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float range = max(lm, max(max(ln, ls), max(le, lw))) - min(lm, min(min(ln, ls), min(le, lw)));
            // Across a horizontal edge the change is vertical: blend with the pixels above and below, else beside.
            bool horizontal = abs(ln + ls - 2.0 * lm) >= abs(le + lw - 2.0 * lm);
            vec3 across = horizontal ? (n + s) * 0.5 : (e + w) * 0.5;
            float k = smoothstep(0.05, 0.3, range) * 0.5;
            finalColor = vec4(mix(m, across, k), 1.0);
        }
        """;
}
