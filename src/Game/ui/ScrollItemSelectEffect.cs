using CsTween;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Plugins.Base;

namespace GameEngine.UI;

/// <summary>
/// A carousel over fixed item slots: selecting an item rotates every item by the same number of slots so that
/// the selected one lands in the highlight slot, each moving there with a tween.
/// </summary>
public sealed class ScrollItemSelectEffect : Behaviour
{
    [Serialized] public RectTransform?[] items = [];
    [Serialized] public float scrollTime = 1f;
    [Serialized] public int highLightIndex;

    private bool isInited;
    private int validItemCount = -1;
    private int curSelectedIndex;
    private Vector3[] positionArr = [];
    private int[] item2posIndexArr = [];
    private int[] moveToIndex = [];

    /// <summary>The slot item <paramref name="item"/> was last sent to (its own slot before any selection).</summary>
    public int GetItemSlot(int item) => (uint)item < (uint)item2posIndexArr.Length ? item2posIndexArr[item] : -1;

    /// <summary>Records the slots once: one per item, at the item's current position.</summary>
    public void Init(int highLightIndex)
    {
        if (isInited) return;
        if (validItemCount < 0)
        {
            validItemCount = 0;
            foreach (var it in items)
                if (it != null && it.IsAlive()) validItemCount++;
        }
        var n = validItemCount;
        if (n <= 0) return;
        this.highLightIndex = highLightIndex;
        positionArr = new Vector3[n];
        item2posIndexArr = new int[n];
        moveToIndex = new int[n];
        var slot = 0;
        foreach (var it in items)
        {
            if (it == null || !it.IsAlive()) continue;
            positionArr[slot++] = it.localPosition;
            if (slot == n) break;
        }
        for (var i = 0; i < n; i++)
        {
            item2posIndexArr[i] = i;
            moveToIndex[i] = -1;
        }
        isInited = true;
    }

    /// <summary>Rotates the items so that <paramref name="index"/> sits in the highlight slot; <paramref name="callback"/> runs once per arriving item.</summary>
    public void SetSelected(int index, Action? callback)
    {
        Init(0);
        if (!isInited) return;
        var n = validItemCount;
        if (index == curSelectedIndex || index < 0 || index >= n) return;
        curSelectedIndex = index;
        for (var i = 0; i < n && i < items.Length; i++)
        {
            var slot = ((i - index + highLightIndex) % n + n) % n;
            item2posIndexArr[i] = slot;
            moveToIndex[i] = slot;
            var item = items[i];
            if (item == null || !item.IsAlive()) continue;
            var target = positionArr[slot];
            if (CsTweenManager.DOAnchorPos(item, scrollTime, target.x, target.y, callback) != null) continue;
            // Without a tween manager the item goes there at once and its callback is still answered.
            item.anchoredPosition = new Vector2(target.x, target.y);
            if (callback == null) continue;
            try
            {
                callback();
            }
            catch (Exception e)
            {
                BaseLogger.Error("ScrollItemSelectEffect callback failed ({0})", e.Message);
            }
        }
    }
}
