namespace Wildstrike.Desktop.Rendering;

/// <summary>GLSL 3.30 sources of the renderer's shaders. Lighting happens in world space, in the engine's own axes.</summary>
static class ShaderSources
{
    // Fog is worked out per vertex: low-poly triangles are small enough on screen, and it saves the
    // software rasteriser a square root per pixel.
    const string LitVaryings = """
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragFog;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        """;

    const string FogOf = """
        float fogOf(vec3 p)
        {
            return clamp((length(viewPos - p) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        }
        """;

    public const string LitVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + LitVaryings + FogOf + """

        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            fragFog = fogOf(fragPos);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instanced: raylib feeds each instance's model matrix as an attribute; mvp is then view × projection.
    public const string LitInstancedVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + LitVaryings + FogOf + """

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = vertexColor;
            fragFog = fogOf(fragPos);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The common surface: flat-shaded, lit, in the fog.</summary>
    public static string LitFragment => LitFragmentFor(flat: true, unlit: false, fog: true);

    /// <summary>
    /// The lit fragment shader for one kind of surface. Each kind is its own program, not a branch on a
    /// uniform: a software rasteriser runs both sides of a branch for every pixel.
    /// </summary>
    public static string LitFragmentFor(bool flat, bool unlit, bool fog) =>
        "#version 330\n" + (flat ? "#define FLAT\n" : "") + (unlit ? "#define UNLIT\n" : "") + (fog ? "#define FOG\n" : "") + LitFragmentBody;

    const string LitFragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 emissive;
        uniform vec3 fogColor;
        uniform vec4 flash;
        out vec4 finalColor;

        void main()
        {
            vec4 base = colDiffuse * fragColor;
        #ifdef UNLIT
            vec3 colour = base.rgb + emissive;
        #else
            vec3 toEye = viewPos - fragPos;
        #ifdef FLAT
            // One normal per triangle from the screen-space slope of the position: the low-poly facets.
            vec3 n = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
            if (dot(n, toEye) < 0.0) n = -n;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
        #endif
            float sun = max(dot(n, -sunDir), 0.0);
            // Sky light from above, a little less from the sides and below.
            vec3 sky = ambient * (0.85 + 0.2 * n.y);
            vec3 colour = base.rgb * (sky + sunColor * sun) + emissive;
        #endif
            colour = mix(colour, flash.rgb, flash.a);
        #ifdef FOG
            colour = mix(colour, fogColor, fragFog);
        #endif
            finalColor = vec4(colour, base.a);
        }
        """;

    public const string SkyVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.999, 1.0);
        }
        """;

    public const string SkyFragment = "#version 330\n" + """
        uniform vec4 viewport;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;

        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 colour = mix(skyHorizon, skyTop, sqrt(up));
            // Below the horizon the ground would be; a slightly deeper haze hides the seam.
            colour = mix(colour, skyHorizon * 0.92, clamp(-dir.y * 4.0, 0.0, 1.0));
            // The sun's disc and glow: s^600 and s^12 by squaring, far cheaper per pixel than two pow() on a
            // software rasteriser.
            float s = max(dot(dir, -sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s64 = s16 * s16 * s16 * s16;
            float s512 = s64 * s64;
            s512 *= s512;
            s512 *= s512;
            colour += sunColor * (s512 * s64 * s16 * s8 * 0.9 + s8 * s4 * 0.12);
            finalColor = vec4(colour, 1.0);
        }
        """;

    // Blob shadows: one soft disc mesh drawn instanced; each instance's Y scale (the disc is flat, so it
    // changes nothing else) carries the shadow's strength.
    public const string ShadowVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out float alpha;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            float fog = clamp((length(viewPos - world.xyz) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            alpha = vertexColor.a * instanceTransform[1][1] * (1.0 - fog);
            gl_Position = mvp * world;
        }
        """;

    public const string ShadowFragment = "#version 330\n" + """
        in float alpha;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * alpha);
        }
        """;
}
