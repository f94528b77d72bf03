namespace Platform.Backends.Raylib;

/// <summary>
/// The GLSL of the UI's flat shapes (rectangles, rounded panels, ellipses, icons): the vertex colour and
/// nothing else. raylib draws its shapes with its default shader over a blank white texture, which gives the
/// same colour; under a software renderer that sample costs more than the rest of the pixel (about half a
/// millisecond of a HUD frame here), so shapes skip it.
/// </summary>
internal static class UiShapeShader
{
    // The attribute and uniform names are raylib's, so its batch feeds this program as it feeds its own.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
