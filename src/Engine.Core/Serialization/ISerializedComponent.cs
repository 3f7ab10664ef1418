namespace Engine.Core;

/// <summary>
/// A component that lists its serialised state itself instead of by reflection over its fields. The same
/// pair serves live copies and templates: <see cref="Read"/> must accept what <see cref="Write"/> wrote and
/// keep the current value of every field that is absent.
/// </summary>
public interface ISerializedComponent
{
    void Write(FieldWriter w);
    void Read(FieldReader r);
}
