namespace GameEngine.CharaSLG;

/// <summary>The skeletal model a skill banner shows: render type, model paths and Lua's loaded callback.</summary>
public sealed class AnimSkillSpineParam
{
    public int render_type;
    public string? base_path;
    public string? cloth_path;
    public string? hair_path;
    public string? cloud_path;
    public Action? spine_callback;

    public void SetParams(int render_type, string? base_path, string? cloth_path, string? hair_path, string? cloud_path, Action? call)
    {
        this.render_type = render_type;
        this.base_path = base_path;
        this.cloth_path = cloth_path;
        this.hair_path = hair_path;
        this.cloud_path = cloud_path;
        spine_callback = call;
    }
}
