namespace GameEngine.UI;

/// <summary>
/// The late step of rich text: placements of inline images and faces computed while meshes were built are
/// applied here, then every traced face animates.
/// </summary>
public static class TextImageRebuildMgr
{
    private static readonly Queue<TextExtendMark> s_Queue = new(16);
    private static readonly List<UIImageAnimationFace> s_FaceList = new(8);

    public static int queuedCount => s_Queue.Count;

    public static int faceCount => s_FaceList.Count;

    public static void TraceImageMark(TextExtendMark mark)
    {
        if (mark != null) s_Queue.Enqueue(mark);
    }

    public static void TraceFace(UIImageAnimationFace? face)
    {
        if (face == null || s_FaceList.Contains(face)) return;
        s_FaceList.Add(face);
    }

    public static void CancelTraceFace(UIImageAnimationFace? face)
    {
        if (face != null) s_FaceList.Remove(face);
    }

    /// <summary>Drains the placement queue, then steps the faces listed when the second pass starts.</summary>
    public static void LateUpdate()
    {
        while (s_Queue.Count > 0)
        {
            var mark = s_Queue.Dequeue();
            global::Engine.Core.Guard.Run(mark, static m => m.LateApply(), mark);
        }
        var n = s_FaceList.Count;
        for (var i = 0; i < n && i < s_FaceList.Count; i++)
        {
            var face = s_FaceList[i];
            global::Engine.Core.Guard.Run(face, static f => f.Update(), face);
        }
    }

    /// <summary>Forgets every queued mark and traced face (shut-down and the soft restart).</summary>
    public static void Release()
    {
        s_Queue.Clear();
        s_FaceList.Clear();
    }
}
