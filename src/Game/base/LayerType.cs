using Engine.Core;

namespace GameEngine.Utils;

/// <summary>Render layer names and layer masks.</summary>
public static class LayerType
{
    public const string LAYER_DEFAULT = "Default";
    public const string LAYER_MAIN_ROLE = "MainRole";
    public const string LAYER_HERO = "Hero";
    public const string LAYER_MONSTER = "Monster";
    public const string LAYER_IGNORE_ROLE = "IgnoreRole";
    public const string LAYER_MODEL = "Model";
    public const string LAYER_MODEL_ON_MASK = "ModelOnMask";
    public const string LAYER_GROUND = "Ground";
    public const string LAYER_BOUND = "Bound";
    public const string LAYER_WALKABLE = "Walkable";
    public const string LAYER_BLOCKWALL = "BlockWall";
    public const string LAYER_T4M = "T4M";
    public const string LAYER_MAPOBJECT = "MapObject";
    public const string LAYER_HEXGRID = "HexGrid";
    public const string LAYER_CITYBUILD = "CityBuild";
    public const string LAYER_WAYPOINT = "WayPoint";
    public const string LAYER_UI = "UI";
    public const string LAYER_UI_LOW = "LowUI";
    public const string LAYER_UI_MIDDLE = "MiddleUI";
    public const string LAYER_UI_TOP = "TopUI";
    public const string LAYER_UI_MIDDLEP = "MiddleUIP";
    public const string LAYER_UI_CACHE = "UICache";

    /// <summary>1 &lt;&lt; the layer's index (modulo 32); an unknown name (index −1) gives 1 &lt;&lt; 31.</summary>
    public static int GetLayerMask(string name) => 1 << (Layers.NameToLayer(name) & 31);

    /// <summary>The combined mask of the named layers; unknown names are skipped.</summary>
    public static int GetLayerMask(string[] names) => Layers.GetMask(names ?? []);
}
