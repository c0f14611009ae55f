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

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform int mode;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int lightCount;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightDir[8];
        out vec4 finalColor;
        void main()
        {
            // No lit material has a texture: the colour alone, without a read per pixel.
            vec4 base = colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 col = base.rgb;
            if (mode == 0)
            {
                vec3 light = ambient;
                for (int i = 0; i < lightCount; i++)
                {
                    if (lightPos[i].w < 0.5)
                    {
                        vec3 d = lightPos[i].xyz - fragPos;
                        float dist = length(d);
                        vec3 l = d / max(dist, 0.0001);
                        float att = clamp(1.0 - dist / lightColor[i].a, 0.0, 1.0);
                        att *= att;
                        light += lightColor[i].rgb * (max(dot(n, l), 0.0) * 0.85 + 0.15) * att;
                    }
                    else
                    {
                        vec3 l = normalize(-lightDir[i].xyz);
                        light += lightColor[i].rgb * max(dot(n, l), 0.0);
                    }
                }
                col = base.rgb * light;
            }
            if (mode != 2)
            {
                float dist = length(viewPos - fragPos);
                float f = clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                col = mix(col, fogColor, f);
            }
            finalColor = vec4(col, base.a);
        }
        """;
}
