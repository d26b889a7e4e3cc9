/*
 * Holds the GLSL text of two vertex and fragment pairs that are compiled at run time. Each vertex
 * stage hands a world position and normal to its fragment stage, so the out and in names of a pair
 * must match. raylib fills names such as vertexPosition, mvp, matModel and colDiffuse itself when
 * it draws a mesh; others, such as fogDistance and waveHeight, are looked up by string in
 * ShaderSet, where a name that no longer matches is skipped without an error.
 */
namespace Tidecall.Engine.Raylib.Rendering;

/// <summary>GLSL of the window's two shaders: a simple lit one for meshes and the animated water.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Normals go through matNormal, which raylib derives as the inverse transpose of the model
    /// matrix, so they stay perpendicular under uneven scaling; the w of 0.0 keeps translation out.
    /// The #version line must remain the first of the text.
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
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDirection points the way the light travels, hence the negation. Fog lies outside the
    /// unlit branch, so it reaches unlit meshes too, and a fogDistance of 0 turns it off. Its
    /// weight is squared and capped: at half the distance it is 0.5 * 0.5 * 0.8 = 0.2, and from the
    /// full distance on 0.8, so a fifth of the surface colour remains.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDistance;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 colour = base.rgb;
            // The sky fills the whole frame behind the rest: a software renderer skips the lighting for a whole
            // draw when the branch is the same for every pixel, so unlit meshes do not pay for it.
            if (unlit < 0.5)
            {
                vec3 toView = normalize(viewPosition - fragPosition);
                vec3 n = normalize(fragNormal);
                // Meshes are drawn from both sides: light the side that faces the viewer.
                if (dot(n, toView) < 0.0) n = -n;
                vec3 toLight = normalize(-lightDirection);
                float diffuse = max(dot(n, toLight), 0.0);
                float specular = pow(max(dot(reflect(-toLight, n), toView), 0.0), 24.0) * 0.25;
                colour = base.rgb * (ambientColor + diffuse * vec3(1.0, 0.97, 0.9)) + vec3(specular);
            }
            float fog = fogDistance > 0.0 ? clamp(length(viewPosition - fragPosition) / fogDistance, 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(colour, fogColor, fog * fog * 0.8), base.a);
        }
        """;

    /// <summary>
    /// The wave phase comes from world x and z, so the pattern does not depend on where a mesh has
    /// its origin. The offset is added to the local y before matModel, so the model's scale acts on
    /// it; at a waveHeight of 0.06 it stays within 1.85 * 0.06 = 0.111. The normal is built from b,
    /// the slopes of the two long waves (0.6 * 0.5 gives 0.3), so a new frequency in a needs a
    /// matching change in b. The short wave c moves only the height.
    /// </summary>
    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform float time;
        uniform float waveHeight;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec3 p = vertexPosition;
            vec3 world = vec3(matModel * vec4(p, 1.0));
            float a = sin(world.x * 0.35 + time * 1.3) + sin(world.z * 0.5 - time * 1.7) * 0.6;
            float b = cos(world.x * 0.35 + time * 1.3) * 0.35 + cos(world.z * 0.5 - time * 1.7) * 0.3;
            float c = sin((world.x + world.z) * 1.1 + time * 2.3) * 0.25;
            p.y += (a + c) * waveHeight;
            fragPosition = vec3(matModel * vec4(p, 1.0));
            fragNormal = normalize(vec3(-b * waveHeight, 1.0, -b * waveHeight * 0.8));
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// linearDepth turns a depth value back into view distance: 0 gives the near plane, 1 the far
    /// plane, so clipPlanes must match the projection used. Without scene depth, thickness is 100,
    /// which leaves the edge opaque and clarity almost 0. With it, a thickness of 0.25 halves the
    /// alpha, and 1.0 lets about 74% of the ground through when seen head-on and close, as
    /// exp(-0.3) is 0.74. From 120 units on, distanceFade is 1 and removes both see-through and
    /// glitter. Ripple peaks at 3, so glitter starts only where all three waves are near their
    /// crests.
    /// </summary>
    public const string WaterFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec4 deepColor;
        uniform vec3 skyColor;
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        uniform float time;
        uniform sampler2D sceneColor;
        uniform sampler2D sceneDepth;
        uniform float useSceneColor;
        uniform float useSceneDepth;
        uniform vec2 viewportSize;
        uniform vec2 clipPlanes;
        out vec4 finalColor;
        float linearDepth(float depth)
        {
            float z = depth * 2.0 - 1.0;
            return 2.0 * clipPlanes.x * clipPlanes.y / (clipPlanes.y + clipPlanes.x - z * (clipPlanes.y - clipPlanes.x));
        }
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec2 screenUv = gl_FragCoord.xy / viewportSize;
            // How much water lies between the surface and the ground behind it, in world units.
            float thickness = useSceneDepth > 0.5 ? linearDepth(texture(sceneDepth, screenUv).r) - linearDepth(gl_FragCoord.z) : 100.0;
            vec3 toView = normalize(viewPosition - fragPosition);
            float fresnel = pow(1.0 - max(dot(n, toView), 0.0), 3.0);
            float distanceFade = clamp(length(viewPosition - fragPosition) / 120.0, 0.0, 1.0);
            vec3 water = mix(colDiffuse.rgb, deepColor.rgb, distanceFade * 0.6);
            vec3 colour = mix(water, skyColor, clamp(fresnel * 0.7 + distanceFade * 0.35, 0.0, 0.85));
            vec3 toLight = normalize(-lightDirection);
            float glint = pow(max(dot(reflect(-toLight, n), toView), 0.0), 80.0);
            // Small ripples in three directions, so the glitter has no visible grid.
            float ripple = sin(dot(fragPosition.xz, vec2(2.1, 1.3)) + time * 1.9)
                         + sin(dot(fragPosition.xz, vec2(-1.7, 2.4)) - time * 1.4)
                         + sin(dot(fragPosition.xz, vec2(0.6, -3.1)) + time * 2.6);
            if (useSceneColor > 0.5)
            {
                // Shallow water near the view shows the ground through it, bent by the waves.
                vec3 behind = texture(sceneColor, screenUv + n.xz * 0.03 * clamp(thickness, 0.0, 1.0)).rgb;
                float clarity = (1.0 - fresnel) * (1.0 - distanceFade) * exp(-max(thickness, 0.0) * 0.3);
                colour = mix(colour, behind * mix(vec3(1.0), colDiffuse.rgb * 1.3, 0.45), clamp(clarity, 0.0, 0.85));
            }
            colour += vec3(glint * 0.6) + vec3(smoothstep(2.2, 2.9, ripple) * 0.08 * (1.0 - distanceFade));
            // The surface fades out where it meets the shore instead of cutting it with a hard line.
            float edge = clamp(thickness / 0.5, 0.0, 1.0);
            finalColor = vec4(colour, colDiffuse.a * edge);
        }
        """;
}
