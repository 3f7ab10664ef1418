/*
 * Holds a clip's data, which UIAnimationHelper plays, with the editing operations on its action
 * array. Each edit that changes the length builds a new array, and the editing methods return an
 * index, such as the place of the added or moved action.
 */
using Engine.Core;

namespace GameEngine.UI.Animation;

/// <summary>A named clip: its actions, its length and whether it loops.</summary>
[SerializedType]
public sealed class UIAnimationInfo
{
    public string name = "";
    public float last_time;
    public bool isLoop;
    public UIAction[]? action_list;
    public bool isPause;

    public void InitDefault()
    {
        name = "default";
        action_list = null;
        last_time = 10f;
    }

    /// <summary>
    /// Actions are cloned one by one, so editing the copy's list leaves this clip's actions alone.
    /// The suffix matters because clips are found by the first matching name.
    /// </summary>
    public UIAnimationInfo Clone() => new()
    {
        name = name + "_clone",
        last_time = last_time,
        action_list = action_list?.Select(a => a.Clone()).ToArray(),
    };

    public int AddAction(int type)
    {
        var a = new UIAction();
        a.Init(type);
        return InsertAction(a);
    }

    public int InsertAction(UIAction action)
    {
        var list = action_list?.ToList() ?? new List<UIAction>();
        list.Add(action);
        action_list = list.ToArray();
        return list.Count - 1;
    }

    public int CopyAction(int index)
    {
        if (action_list == null) return 0;
        return InsertAction(action_list[index].Clone());
    }

    /// <summary>
    /// Returns the new last index, so -1 once the list is empty.
    /// </summary>
    public int RemoveAction(int index)
    {
        if (action_list == null) return 0;
        var list = action_list.ToList();
        list.RemoveAt(index);
        action_list = list.ToArray();
        return list.Count - 1;
    }

    /// <summary>
    /// Order counts: among actions of one type on one object, the first listed sets the begin state
    /// when the clip starts.
    /// </summary>
    public int UpAction(int index)
    {
        if (action_list == null || index <= 0) return 0;
        (action_list[index - 1], action_list[index]) = (action_list[index], action_list[index - 1]);
        return index - 1;
    }

    public int DownAction(int index)
    {
        if (action_list == null || index >= action_list.Length - 1) return 0;
        (action_list[index + 1], action_list[index]) = (action_list[index], action_list[index + 1]);
        return index + 1;
    }
}
