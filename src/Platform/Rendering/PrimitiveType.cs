/*
 * Names the shapes that Primitives.Get maps to shared meshes.
 */
namespace Platform.Rendering;

public enum PrimitiveType
{
    Cube,
    Plane,
    Cylinder,
    Sphere,
    Capsule,
}
