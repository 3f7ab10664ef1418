/*
 * Lists the ambient light modes; Skybox is zero, so default(AmbientMode) gives it.
 */
namespace Engine.Rendering;

public enum AmbientMode
{
    Skybox,
    Trilight,
    Flat,
    Custom,
}
