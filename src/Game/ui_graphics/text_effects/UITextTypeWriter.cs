/*
 * Reveals a text by rebuilding its mesh with the characters still to come at alpha zero. Play
 * records the request and asks for a rebuild; the first ModifyMesh after it lists the characters,
 * hides them all and starts the clock. Step, driven by Update, then advances the finished index
 * and asks for further rebuilds. The run ends in Step or in Stop, after which ModifyMesh leaves
 * the mesh as generated.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.Utils;

namespace GameEngine.UI;

/// <summary>
/// Reveals the text on the same object one character per <see cref="timePerCharacter"/> of unscaled time,
/// at most one per frame, and calls back one step after the last character shows.
/// </summary>
public sealed class UITextTypeWriter : MeshEffect
{
    public const int TYPE_NORMAL = 0;

    public float timePerCharacter = 0.1f;
    private int m_EffectType;
    /// <summary>
    /// m_NeedPlay holds from Play until the run ends, while m_IsPlaying is set only once a rebuild
    /// has listed the characters, which keeps the clock still until then.
    /// </summary>
    private bool m_NeedPlay, m_IsPlaying, m_Finished, m_NeedUpdateSequence;
    /// <summary>
    /// Index into m_Sequence of the last character shown, or -1 while none is.
    /// </summary>
    private int m_FinishedIndex = -1;
    private int m_CharactersCount;
    private float m_PassedTime, m_NextTimer;
    [Serialized] private Text? m_Text;
    private readonly List<int> m_Sequence = new(20);
    private Action? m_Callback;

    protected override void Awake() => m_Text = GetComponent<Text>();

    private Text? TextComponent => m_Text ??= GetComponent<Text>();

    public int effectType => m_EffectType;

    public void Play(string text, int effectType, Action? callback)
    {
        // A callback still pending from an earlier run is replaced without being called.
        m_Callback = callback;
        m_EffectType = effectType;
        m_NeedPlay = true;
        m_NeedUpdateSequence = true;
        m_IsPlaying = false;
        m_Finished = false;
        m_FinishedIndex = -1;
        m_CharactersCount = 0;
        m_PassedTime = 0f;
        m_NextTimer = timePerCharacter;
        var t = TextComponent;
        if (t == null) return;
        text ??= "";
        // The reveal starts only inside a mesh rebuild, so an unchanged text has to be marked
        // dirty explicitly.
        if (!string.Equals(t.text, text, StringComparison.Ordinal)) t.text = text;
        else t.SetVerticesDirty();
    }

    /// <summary>
    /// Ends the run and shows the whole text; returns false, calling nothing, when no run is in
    /// progress.
    /// </summary>
    public bool Stop(bool ignoreCallback)
    {
        if (!m_NeedPlay || m_Finished) return false;
        m_NeedPlay = false;
        m_IsPlaying = false;
        m_Finished = true;
        TextComponent?.SetVerticesDirty();
        if (ignoreCallback) m_Callback = null;
        else CallBack();
        return true;
    }

    public bool IsPlaying() => m_NeedPlay && !m_Finished;

    private void CallBack()
    {
        // The field is cleared before the call, so a callback that starts a new Play keeps the
        // callback it registers there.
        var cb = m_Callback;
        m_Callback = null;
        cb?.Invoke();
    }

    protected override void Update() => Step(TimeHelper.curUnscaledDeltaTime);

    /// <summary>One frame of the reveal clock.</summary>
    internal void Step(float unscaledDelta)
    {
        if (!m_IsPlaying) return;
        m_PassedTime += unscaledDelta;
        // The due time grows by one interval instead of restarting from the passed time, so a late
        // frame is caught up one character per call: at 0.1 per character, a first delta of 0.35
        // makes three steps due, taken in this call and the next two.
        if (!(m_NextTimer <= m_PassedTime)) return;
        m_FinishedIndex++;
        m_NextTimer += timePerCharacter;
        TextComponent?.SetVerticesDirty();
        // With three characters the index shows 0, 1 and 2, and the fourth step brings it to 3 and
        // ends the run. With none, the first step ends it.
        if (m_FinishedIndex < m_CharactersCount) return;
        m_NeedPlay = false;
        m_IsPlaying = false;
        m_Finished = true;
        CallBack();
    }

    public override void ModifyMesh(VertexBuilder vb)
    {
        if (!IsActive()) return;
        var t = TextComponent;
        if (t == null || !m_NeedPlay || m_Finished) return;
        var stride = t.vg2 ? 6 : 4;
        var verts = vb.GetUIVerticesEx();
        var idx = vb.GetIndicesEx();
        try
        {
            var n = verts.Count;
            int hideFrom;
            if (m_NeedUpdateSequence)
            {
                m_Sequence.Clear();
                m_CharactersCount = 0;
                var len = t.text?.Length ?? 0;
                var visible = t.cachedTextGenerator.characterCountVisible;
                // When the lengths agree, each vertex group counts as a character. Otherwise
                // groups whose first and third vertices share an x are dropped, so that no step is
                // spent on a quad without width.
                if (len == visible)
                {
                    m_CharactersCount = n / stride;
                    for (var i = 0; i < m_CharactersCount; i++) m_Sequence.Add(i * stride);
                }
                else
                {
                    for (var i = 0; i < visible; i++)
                    {
                        var first = i * stride;
                        if (first + 2 >= n) break;
                        if (verts[first].position.x == verts[first + 2].position.x) continue;
                        m_Sequence.Add(first);
                        m_CharactersCount++;
                    }
                }
                hideFrom = 0;
                m_NeedUpdateSequence = false;
                m_IsPlaying = true;
                m_PassedTime = 0f;
                m_NextTimer = timePerCharacter;
            }
            else
            {
                var f = m_FinishedIndex;
                // Hides from the start of the next listed character: with starts 0, 4 and 12 and
                // index 1, vertices from 12 on are hidden. After the last character it is n, which
                // hides nothing.
                hideFrom = f + 1 < m_CharactersCount ? m_Sequence[f + 1] : n;
            }
            for (var i = hideFrom; i < n; i++)
            {
                var v = verts[i];
                v.color = new Color32(v.color.r, v.color.g, v.color.b, 0);
                verts[i] = v;
            }
            vb.Clear();
            vb.SetFullData(verts, idx);
        }
        finally
        {
            VertexBuilder.ReleasePooledList(verts);
            VertexBuilder.ReleasePooledList(idx);
        }
    }
}
