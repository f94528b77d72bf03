using R = Raylib_cs;

namespace Platform.Backends.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>A variant of the lit shader with the material that draws with it and its uniform locations.</summary>
    private sealed class LitProgram
    {
        public R.Shader Shader;
        public R.Material Material;
        public ShaderLocations Locations;

        /// <param name="instanced">The vertex shader takes each copy's model matrix as the per-instance attribute.</param>
        public static unsafe LitProgram Load(string vertex, string fragment, bool instanced)
        {
            var program = new LitProgram { Shader = R.Raylib.LoadShaderFromMemory(vertex, fragment) };
            if (instanced)
                program.Shader.Locs[(int)R.ShaderLocationIndex.MatrixModel] = R.Raylib.GetShaderLocationAttrib(program.Shader, "instanceTransform");
            program.Material = R.Raylib.LoadMaterialDefault();
            program.Material.Shader = program.Shader;
            program.Locations = FindLocations(program.Shader);
            return program;
        }

        public void Unload() => R.Raylib.UnloadShader(Shader);
    }
}
