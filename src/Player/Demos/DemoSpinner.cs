using Engine.Core;
using Engine.Mathematics;

namespace Player.Demos;

/// <summary>Turns its object by frame number.</summary>
public sealed class DemoSpinner : Behaviour
{
    protected override void Update() =>
        transform.rotation = Quaternion.Euler(25 + Time.frameCount * 0.7f, Time.frameCount * 1.3f, 0);
}
