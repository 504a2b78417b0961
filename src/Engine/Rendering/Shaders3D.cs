/*
 * Holds the GLSL sources of three vertex and fragment pairs: lit surfaces, outline hulls and a
 * depth-only pass. The vertex sources are joined from shared blocks, so the same instance inputs
 * and normal scaling reach each of them, while the front-layer depth squeeze goes only into the
 * lit and outline ones. In each pair the vertex stage's outputs feed same-named inputs of the
 * fragment stage, so a rename or type change must be made on both sides. The version directive has
 * to stay ahead of the pasted blocks, because GLSL accepts nothing but comments and whitespace
 * before it.
 */
namespace Engine.Rendering;

/// <summary>
/// The 3D renderer's GLSL 330 programs. Attribute slots are fixed in the source so that every program
/// reads a mesh's vertex array the same way: 0 position, 1 uv, 2 normal, 3 colour, 4 the smoothed normal
/// of the outline hull, 8..11 the instance's model matrix and 12 its colour (one instance per object).
/// </summary>
internal static class Shaders3D
{
    /// <summary>
    /// A mat4 attribute takes four consecutive slots, one per column, which is why the colour
    /// starts at 12. Example for scaleSquared: with scale (2,1,1) the normal (1,1,0) is divided by
    /// (4,1,1) to give (0.25,1,0), and the model matrix turns that into (0.5,1,0), perpendicular to
    /// the stretched surface. This holds only while the matrix has no shear. The 1e-8 floor avoids
    /// a division by zero when an axis is scaled to nothing.
    /// </summary>
    const string InstanceInputs = """
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;

        // the squared scale along each local axis: a normal divided by it and turned by the model matrix is
        // the inverse-transpose normal of a scaled and rotated object, without a matrix inverse per vertex
        vec3 scaleSquared()
        {
            return max(vec3(dot(instanceTransform[0].xyz, instanceTransform[0].xyz),
                            dot(instanceTransform[1].xyz, instanceTransform[1].xyz),
                            dot(instanceTransform[2].xyz, instanceTransform[2].xyz)), vec3(1e-8));
        }
        """;

    // The front layer draws over its neighbours: its depth is moved into the nearest half of the depth
    // range, linear in the distance from the camera so the object still hides its own far side correctly.
    const string FrontSqueeze = """

        uniform int frontSqueeze;
        uniform float farClip;

        vec4 squeezeToFront(vec4 clip)
        {
            if (frontSqueeze == 1) clip.z = (-1.0 + 0.5 * clamp(clip.w / farClip, 0.0, 1.0)) * clip.w;
            return clip;
        }
        """;

    /// <summary>
    /// The light-space position is passed on undivided, and the fragment stage does the perspective
    /// divide. shadowNormalOffset is in world units, since it is applied after the normal has been
    /// normalized. With frontSqueeze at 1, depth after the divide runs from -1 at the camera to
    /// -0.5 at farClip, so w at half of farClip gives -0.75; the multiplication by clip.w cancels
    /// that divide.
    /// </summary>
    public const string LitVertex = "#version 330\n" + InstanceInputs + FrontSqueeze + """

        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;

        uniform mat4 viewProj;
        uniform mat4 lightViewProj;
        uniform float shadowNormalOffset;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragLightClip;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * (vertexNormal / scaleSquared()));
            fragPosition = world.xyz;
            fragNormal = n;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
            // sampling the shadow map a little off the surface keeps lit faces free of acne
            fragLightClip = lightViewProj * vec4(world.xyz + n * shadowNormalOffset, 1.0);
            gl_Position = squeezeToFront(viewProj * world);
        }
        """;

    /// <summary>
    /// Unlit fragments return the albedo before any tone shaping. shadowAt counts nine taps, so
    /// three blocked ones give 6/9, and positions outside the map count as lit. wrap lets light
    /// reach past the terminator: ndl -0.2 with wrap 0.5 gives 0.3/1.5 = 0.2. shadowStrength
    /// weakens the shadow on direct light only; the highlight takes the full shade. Emission is
    /// blended in before the shoulder, which leaves values up to 0.8 alone and maps 1.0 to about
    /// 0.926, never exceeding 1.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragLightClip;

        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform int useShadow;
        uniform float shadowTexel;
        uniform float shadowStrength;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform float wrap;
        uniform float specular;
        uniform float shininess;
        uniform vec3 rimColor;
        uniform float rimStrength;
        uniform float emission;
        uniform int lit;
        uniform int doubleSided;

        out vec4 finalColor;

        float shadowAt(vec4 lc)
        {
            vec3 p = lc.xyz / lc.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0015;
            float seen = 0.0;
            // 3x3 percentage-closer filter: soft edges, no hard aliasing stairs
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    seen += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return seen / 9.0;
        }

        void main()
        {
            // no discard here: a program that may discard loses the early depth test, and hidden tiles would cost full shading
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
            if (lit == 0)
            {
                finalColor = albedo;
                return;
            }
            vec3 n = normalize(fragNormal);
            // our front faces wind the other way round from GL's, so GL calls them back faces
            if (doubleSided == 1 && gl_FrontFacing) n = -n;
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            float ndl = dot(n, l);
            float d = clamp((ndl + wrap) / (1.0 + wrap), 0.0, 1.0);
            float diffuse = mix(d, d * d * (3.0 - 2.0 * d), 0.35);
            float shade = useShadow == 1 ? shadowAt(fragLightClip) : 1.0;
            float direct = diffuse * mix(1.0, shade, shadowStrength);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            // the highlight and the rim are skipped outright when the quality level leaves them out
            float shine = 0.0;
            if (specular > 0.0)
            {
                vec3 h = normalize(l + v);
                shine = pow(max(dot(n, h), 0.0), shininess) * specular * shade * smoothstep(-0.1, 0.25, ndl);
            }
            vec3 rim = vec3(0.0);
            if (rimStrength > 0.0)
            {
                float fresnel = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                rim = rimColor * rimStrength * fresnel * (0.6 + 0.4 * n.y);
            }
            vec3 color = albedo.rgb * (ambient + lightColor * direct) + lightColor * shine + rim;
            color = mix(color, albedo.rgb, emission);
            // a soft shoulder instead of a hard clip: sunlit white keeps its shading and its shadows
            vec3 over = max(color - 0.8, 0.0);
            color = min(color, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// dir is the numerator of the derivative of clip.xy / clip.w along the normal; the missing
    /// division by w squared would change only its length, which is normalized away. Clip space
    /// spans 2 units across the screen, so a width of 3 on 1200 pixels becomes 0.005, and
    /// multiplying by clip.w makes it survive the divide. A normal pointing straight along the view
    /// has no screen direction, so that vertex stays put.
    /// </summary>
    public const string OutlineVertex = "#version 330\n" + InstanceInputs + FrontSqueeze + """

        layout(location = 0) in vec3 vertexPosition;
        layout(location = 4) in vec3 vertexOutlineNormal;

        uniform mat4 viewProj;
        uniform vec2 screenSize;
        uniform float outlineWidth;

        out vec4 fragColor;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * (vertexOutlineNormal / scaleSquared()));
            vec4 clip = viewProj * world;
            vec4 clipN = viewProj * vec4(n, 0.0);
            // the normal's direction on screen, in pixels: the hull grows by the same width everywhere
            vec2 dir = (clipN.xy * clip.w - clip.xy * clipN.w) * screenSize;
            float len = length(dir);
            dir = len > 1e-6 ? dir / len : vec2(0.0);
            clip.xy += dir * outlineWidth * 2.0 / screenSize * clip.w;
            gl_Position = squeezeToFront(clip);
            fragColor = instanceColor;
        }
        """;

    /// <summary>
    /// Writes the instance colour as it is, without lighting or the lit shader's shoulder.
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// Leaves out the front squeeze, so depth stays the plain projected value. A map rendered with
    /// this for shadowAt needs viewProj equal to the lit program's lightViewProj, or the compared
    /// depths do not correspond.
    /// </summary>
    public const string DepthVertex = "#version 330\n" + InstanceInputs + """

        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 viewProj;
        void main() { gl_Position = viewProj * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant; the useful result is the depth the rasterizer derives from
    /// gl_Position. No texture is read, so transparent texels cover as much as opaque ones.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
