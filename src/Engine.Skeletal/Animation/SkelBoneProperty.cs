namespace Engine.Skeletal;

/// <summary>Bone property a bone timeline keys. Rotate, translate and shear keys are offsets from the setup pose; scale keys multiply it.</summary>
public enum SkelBoneProperty { Rotate, Translate, Scale, Shear }
