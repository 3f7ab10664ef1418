using Engine.Core;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>Applies <see cref="alpha"/> to every UI graphic under its object, in its own step, when it changed.</summary>
public sealed class UIAlphaGroup : Behaviour
{
    public float alpha = 1f;
    private float _applied = float.NaN;
    private readonly List<Graphic> _graphics = new();

    protected override void Update()
    {
        if (alpha == _applied) return;
        _applied = alpha;
        sceneObject.GetComponentsInChildren(true, _graphics);
        foreach (var g in _graphics)
        {
            var c = g.color;
            c.a = alpha;
            g.color = c;
        }
    }
}
