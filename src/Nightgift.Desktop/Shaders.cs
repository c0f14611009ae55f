namespace Nightgift.Desktop;

/// <summary>The game's one lit shader: ambient light, point and directional lights, distance fog.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>How a material takes the scene's light: lit (lights and fog), unlit (fog only), emissive (neither).</summary>
    public enum Kind { Lit, Unlit, Emissive }

    // Written without branches: a software renderer runs both sides of every branch, with the pixels
    // masked. An object's lights come directions first (lightPos.w 1), and each kind has a loop of its
    // own with a fixed count: DIRS directions, which do not fall off, then the points up to LIGHTS. What
    // a kind leaves out is left out of its program, not multiplied by zero: every pixel pays for what
    // the program says (see LitProgram). Whatever is the same for a whole draw comes in worked out: a
    // light's 1 / range, its wrap, and the fog's 1 / (end - start).
    public static string LitFragment(Kind kind, int lights, int directions = 0) =>
        "#version 330\n#define LIGHTS " + (kind == Kind.Lit ? lights : 0) + "\n#define DIRS " + (kind == Kind.Lit ? Math.Min(directions, lights) : 0)
        + "\n#define LIT " + (kind == Kind.Lit ? 1 : 0) + "\n#define FOG " + (kind == Kind.Emissive ? 0 : 1) + "\n" + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightDir[8];
        out vec4 finalColor;
        void main()
        {
            // No lit material has a texture: the colour alone, without a read per pixel.
            vec3 col = colDiffuse.rgb;
        #if LIT
            vec3 n = normalize(fragNormal) * (gl_FrontFacing ? 1.0 : -1.0);
            vec3 light = ambient;
            for (int i = 0; i < DIRS; i++)
            {
                vec3 d = -lightDir[i].xyz;
                light += lightColor[i].rgb * max(dot(n, d * inversesqrt(max(dot(d, d), 1e-8))), 0.0);
            }
            for (int i = DIRS; i < LIGHTS; i++)
            {
                vec3 d = lightPos[i].xyz - fragPos;
                float dd = dot(d, d);
                float inv = inversesqrt(max(dd, 1e-8));
                // Falling off to nothing at the light's range (lightColor.a is 1 / range).
                float att = clamp(1.0 - dd * inv * lightColor[i].a, 0.0, 1.0);
                // A point light wraps a little round the side it does not face (lightDir.w: how much).
                float wrap = lightDir[i].w;
                light += lightColor[i].rgb * (max(dot(n, d * inv), 0.0) * (1.0 - wrap) + wrap) * (att * att);
            }
            col *= light;
        #endif
        #if FOG
            // fogRange: where the fog starts, and 1 / its depth.
            float f = clamp((length(viewPos - fragPos) - fogRange.x) * fogRange.y, 0.0, 1.0);
            col = mix(col, fogColor, f);
        #endif
            finalColor = vec4(col, colDiffuse.a);
        }
        """;
}
