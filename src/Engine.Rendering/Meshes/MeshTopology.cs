/*
 * Tells triangle geometry from line geometry; a default (zero) value means Triangles.
 */
namespace Engine.Rendering;

public enum MeshTopology
{
    Triangles,
    Lines,
}
