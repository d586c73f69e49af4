/*
 * Holds the GLSL for lit meshes as two string constants: the vertex stage passes world-space
 * normal and position to the fragment stage, which sums ambient, directional and point light.
 */
namespace OrbitSiege.Engine.Raylib;

/// <summary>GLSL 330 sources of the lit shader: one directional light, ambient, a few point lights, per-draw colour.</summary>
static class Shaders
{
    /// <summary>
    /// The normal uses w = 0 so translation cannot shift it; the position uses w = 1 so translation
    /// applies.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The arrays hold four lights, so pointCount must stay within 0 to 4. Fade falls to zero at
    /// pointRange and is squared: at half range it is 0.5 * 0.5 = 0.25. The 1e-4 floor prevents
    /// division by zero when a fragment lies on the light.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;      // the direction the light travels
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        out vec4 finalColor;
        void main()
        {
            if (unlit > 0.5) { finalColor = colDiffuse; return; }
            vec3 n = normalize(fragNormal);
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - fragPosition;
                float dist = length(d);
                float fade = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * (fade * fade * max(dot(n, d / max(dist, 1e-4)), 0.0));
            }
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;
}
