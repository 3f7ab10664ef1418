/*
 * Finds a timeline's place by name in a list assigned from outside. The play, stop and action
 * methods have empty bodies, so a callback given to StartPlay is not called.
 */
using Engine.Core;

namespace GameEngine.UI.EasyTimeLine;

/// <summary>The player component of data-file timelines: it finds timelines by name and plays nothing.</summary>
public sealed class EasyTimeLineBehaviour : Behaviour
{
    public HashSet<string> init_check_set = new();
    public EasyAnimationInfo[]? playable_list;

    /// <summary>
    /// Index of the first entry with this name, or -1 when the list is null or nothing matches: for
    /// "a", "b", "b", asking for "b" gives 1.
    /// </summary>
    public int GetPlayOrder(string name)
    {
        if (playable_list == null) return -1;
        // A null entry does not throw; it compares as a null name.
        for (var i = 0; i < playable_list.Length; i++)
            if (playable_list[i]?.name == name) return i;
        return -1;
    }

    public void StartPlay(Action? callback) { }

    public void StartPlay(string name, Action? callback) { }

    public void StopPlay() { }

    public void StopToEnd() { }

    public void PlayToTime(string name, float time) { }

    public void EditorUpdate() { }

    public void ActionUpdate(EasyAnimationAction action, float time) { }

    public void ActionBegin(EasyAnimationAction action) { }

    public void ActionExecToTime(EasyAnimationAction action, float time) { }

    public void ActionEnd(EasyAnimationAction action) { }

    public void CheckAllBegin(EasyAnimationInfo info) { }

    public void CheckAllEnd(EasyAnimationInfo info) { }
}
