/*
 * Poses one bone property by interpolating its keys with Evaluate and turning the result into an
 * absolute target based on the bone's setup pose. The inherited Mix then combines that target with
 * the current value, and BeforeFirst supplies the value when time lies before the first key. Bone
 * indices outside the skeleton are ignored.
 */
namespace Engine.Skeletal;

/// <summary>Rotation (one value), translation, scale or shear (two values) of one bone.</summary>
public sealed class SkelBoneTimeline : SkelCurveTimeline
{
    public readonly int boneIndex;
    public readonly SkelBoneProperty property;

    public SkelBoneTimeline(SkelBoneProperty property, int boneIndex, int frameCount)
        : base(frameCount, property == SkelBoneProperty.Rotate ? 1 : 2)
    {
        this.property = property;
        this.boneIndex = boneIndex;
    }

    public override void Apply(Skeleton skeleton, float lastTime, float time, List<SkelEvent>? events, float alpha, MixBlend blend, MixDirection direction)
    {
        if (boneIndex < 0 || boneIndex >= skeleton.bones.Count) return;
        var bone = skeleton.bones[boneIndex];
        var setup = bone.data;
        // Two floats cover the largest case; Rotate has one value per key, so Evaluate fills just
        // v[0].
        Span<float> v = stackalloc float[2];
        bool keyed = Evaluate(time, v);
        switch (property)
        {
            case SkelBoneProperty.Rotate:
                // With setup 30 and a key of 20 the target is 50; Replace at alpha 0.5 moves a
                // current 10 to 30. Angles blend as plain numbers, so 350 to 10 passes through
                // 180.
                bone.rotation = keyed ? Mix(bone.rotation, setup.rotation, setup.rotation + v[0], alpha, blend) : BeforeFirst(bone.rotation, setup.rotation, alpha, blend);
                break;
            case SkelBoneProperty.Translate:
                bone.x = keyed ? Mix(bone.x, setup.x, setup.x + v[0], alpha, blend) : BeforeFirst(bone.x, setup.x, alpha, blend);
                bone.y = keyed ? Mix(bone.y, setup.y, setup.y + v[1], alpha, blend) : BeforeFirst(bone.y, setup.y, alpha, blend);
                break;
            case SkelBoneProperty.Scale:
                // Scale keys multiply: setup 2 and key 1.5 give target 3, and Add then adds the
                // difference of 1 times alpha.
                bone.scaleX = keyed ? Mix(bone.scaleX, setup.scaleX, setup.scaleX * v[0], alpha, blend) : BeforeFirst(bone.scaleX, setup.scaleX, alpha, blend);
                bone.scaleY = keyed ? Mix(bone.scaleY, setup.scaleY, setup.scaleY * v[1], alpha, blend) : BeforeFirst(bone.scaleY, setup.scaleY, alpha, blend);
                break;
            case SkelBoneProperty.Shear:
                bone.shearX = keyed ? Mix(bone.shearX, setup.shearX, setup.shearX + v[0], alpha, blend) : BeforeFirst(bone.shearX, setup.shearX, alpha, blend);
                bone.shearY = keyed ? Mix(bone.shearY, setup.shearY, setup.shearY + v[1], alpha, blend) : BeforeFirst(bone.shearY, setup.shearY, alpha, blend);
                break;
        }
    }
}
