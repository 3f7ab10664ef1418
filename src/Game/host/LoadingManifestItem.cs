namespace Plugins.LoadingView;

/// <summary>One task of the loading bar: its key, the text shown before the percentage, its share of the bar and where it begins.</summary>
public struct LoadingManifestItem
{
    public int id;
    public string desc;
    public float rate;
    public float startProgress;
}
