namespace Corvel.Play;

/// <summary>Role of a cube: lying on the map, on the stack, or lost from it.</summary>
public enum CubeType
{
    Food = 0,
    Eat = 1,
    DropOut = 2,
}
