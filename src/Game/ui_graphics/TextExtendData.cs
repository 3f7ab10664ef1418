/*
 * Records the marks found in one text and turns link and line marks into rectangles that can be
 * clicked or drawn. The Add methods fill reusable slots, then RefreshLinksAndLines cuts each valid
 * link and line mark into one piece per text line. OnPointerClick and DrawLines read only those
 * pieces, so they find nothing until a refresh has run. Clear frees the slots for the next text
 * but keeps their objects, while Dispose empties everything.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// The marks of one text: image and face marks (with their objects), links, underlines and strike-through
/// lines, the map from converted-text index to image or face, and the link and line pieces of the last mesh.
/// Marks are kept and reused across text changes.
/// </summary>
public sealed class TextExtendData : ITextExtendData
{
    /// <summary>
    /// Scratch shared by all instances: RefreshLinksAndLines refills both lists and AddPieces reads
    /// them within that call, so two refreshes must not overlap.
    /// </summary>
    private static readonly List<int> s_CharIdxToLine = new();
    private static readonly List<int> s_LineEndCharIdx = new();

    public readonly List<TextExtendMark> images = new();
    public readonly List<TextExtendMark> links = new();
    public readonly List<TextExtendMark> lines = new();
    /// <summary>
    /// The key is a mark's left index and the value is kind * 1000 + slot in images, so slot 3 is
    /// stored as kind * 1000 + 3. Kind and slot can be told apart only while slots stay below 1000.
    /// </summary>
    public readonly Dictionary<int, int> posMap = new();
    /// <summary>
    /// Already scaled and offset, so a click's local point is compared with them directly.
    /// </summary>
    public readonly List<TextQuadParam> m_LinkQuads = new();
    /// <summary>
    /// Kept without scale or offset; DrawLines applies both.
    /// </summary>
    public readonly List<TextQuadParam> m_LineQuads = new();

    /// <summary>Local units per line-height unit of the generator (its line heights are in surface pixels).</summary>
    public float lineHeightScale = 1f;

    /// <summary>
    /// Clear resets this to false; no method here sets it to true.
    /// </summary>
    public bool valid { get; set; }

    public void AddImageMark(Transform parent, int left, int right, string spriteName, string atlasName, bool maskable)
    {
        var index = FirstFree(images, TextExtendMark.MARK_IMAGE);
        TextExtendMark mark;
        if (index < 0)
        {
            mark = new TextExtendMark { markType = TextExtendMark.MARK_IMAGE };
            index = images.Count;
            images.Add(mark);
        }
        else mark = images[index];
        // An object is made only when the slot has none or its old one was destroyed, and only
        // under a live parent. Without such a parent the mark is still recorded.
        if ((mark.go == null || !EngineObject.IsAlive(mark.go)) && parent != null && EngineObject.IsAlive(parent))
        {
            mark.go = TextExtendMark.NewImageObject(parent, TextExtendMark.ImageObjectPrefix + index, maskable, out var rt, out var img);
            mark.rectTransform = rt;
            mark.image = img;
            img.RecalculateClipping();
            img.RecalculateMasking();
        }
        mark.markType = TextExtendMark.MARK_IMAGE;
        mark.left = left;
        mark.right = right;
        mark.param0 = spriteName;
        mark.param1 = atlasName;
        // Set on each call because a reused slot still shows the sprite of its previous mark.
        if (mark.image != null) mark.image.sprite = USpriteMgr.Instance.GetSprite(atlasName, spriteName);
        posMap[left] = index + TextExtendMark.MARK_IMAGE * 1000;
        mark.valid = true;
    }

    /// <summary>
    /// Makes no face object itself: a mark without one keeps the parent, slot number and maskable
    /// flag, while an existing face takes the new name and its native size at once.
    /// </summary>
    public void AddFaceMark(Transform parent, int left, int right, string name, bool maskable)
    {
        var index = FirstFree(images, TextExtendMark.MARK_FACE);
        TextExtendMark mark;
        if (index >= 0)
        {
            mark = images[index];
            mark.param0 = name;
            mark.param1 = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            mark.param2 = maskable ? "1" : "0";
            if (mark.face != null)
            {
                mark.face.SetSpriteName(name);
                mark.face.SetNativeSize();
            }
            else mark.parent = parent;
        }
        else
        {
            index = images.Count;
            mark = new TextExtendMark
            {
                markType = TextExtendMark.MARK_FACE,
                parent = parent,
                param1 = index.ToString(System.Globalization.CultureInfo.InvariantCulture),
                param2 = maskable ? "1" : "0",
            };
            images.Add(mark);
        }
        // Clear cancels the tracing of a face, so a reused one has to be registered again.
        if (mark.face != null) TextImageRebuildMgr.TraceFace(mark.face);
        mark.markType = TextExtendMark.MARK_FACE;
        mark.param0 = name;
        mark.left = left;
        mark.right = right;
        posMap[left] = index + TextExtendMark.MARK_FACE * 1000;
        mark.valid = true;
    }

    public void AddLinkMark(int left, int right, string? linkParam)
    {
        var mark = TakeFree(links, TextExtendMark.MARK_LINK);
        mark.param0 = linkParam;
        mark.left = left;
        mark.right = right;
        mark.valid = true;
    }

    public void AddUnderlineMark(int left, int right, string? color) => AddLine(TextExtendMark.MARK_UNDERLINE, left, right, color);

    public void AddDeletelineMark(int left, int right, string? color) => AddLine(TextExtendMark.MARK_DELETELINE, left, right, color);

    private void AddLine(int kind, int left, int right, string? color)
    {
        // The free slot may have held the other kind of line, so the kind is written again below.
        var mark = TakeFree(lines, kind);
        mark.markType = kind;
        mark.left = left;
        mark.right = right;
        // A missing or unreadable colour leaves param0 null, which AddPiece takes as "no custom
        // colour"; the line then uses the text's own colour, and any old value in mark.color is
        // ignored.
        if (!string.IsNullOrEmpty(color) && ColorText.TryParseHtml(color, out var c))
        {
            mark.param0 = color;
            mark.color = c;
        }
        else mark.param0 = null;
        mark.valid = true;
    }

    // Image and face marks are reused only by a mark of the same kind, so a reused slot shows what was asked.
    private static int FirstFree(List<TextExtendMark> list, int kind)
    {
        for (var i = 0; i < list.Count; i++)
            if (!list[i].valid && list[i].markType == kind) return i;
        return -1;
    }

    private static TextExtendMark TakeFree(List<TextExtendMark> list, int kind)
    {
        foreach (var m in list)
            if (!m.valid) return m;
        var mark = new TextExtendMark { markType = kind };
        list.Add(mark);
        return mark;
    }

    /// <summary>
    /// Slots stay in their lists with valid set to false, and live image and face objects are only
    /// deactivated, so the next text can take them over.
    /// </summary>
    public void Clear()
    {
        valid = false;
        foreach (var m in images)
        {
            m.valid = false;
            if (m.go != null && EngineObject.IsAlive(m.go))
            {
                m.go.SetActive(false);
                if (m.face != null) TextImageRebuildMgr.CancelTraceFace(m.face);
            }
        }
        foreach (var m in links) m.valid = false;
        foreach (var m in lines) m.valid = false;
        posMap.Clear();
        m_LinkQuads.Clear();
        m_LineQuads.Clear();
    }

    public void Dispose()
    {
        foreach (var m in images) m.Clear();
        foreach (var m in links) m.Clear();
        foreach (var m in lines) m.Clear();
        images.Clear();
        links.Clear();
        lines.Clear();
        posMap.Clear();
        m_LinkQuads.Clear();
        m_LineQuads.Clear();
    }

    /// <summary>
    /// Counts slots, not valid marks, so it stays true after Clear once any mark was added, and
    /// turns false only after Dispose.
    /// </summary>
    public bool NeedExtend() => images.Count > 0 || links.Count > 0 || lines.Count > 0;

    public void RefreshLinksAndLines(IList<UIVertex> verts, IList<CharInfo> chars, IList<LineInfo> lineInfos, float unitsPerPixel, float roundingOffsetX, float roundingOffsetY)
    {
        // Emptied before the early return, so a text with no characters or lines keeps no old
        // pieces to click or draw.
        s_CharIdxToLine.Clear();
        s_LineEndCharIdx.Clear();
        m_LinkQuads.Clear();
        m_LineQuads.Clear();
        var count = chars.Count;
        var lineCount = lineInfos.Count;
        if (count == 0 || lineCount == 0) return;
        for (var i = 0; i < lineCount; i++)
        {
            // A line ends just before the next one starts, and the last line ends at the last
            // character. With starts 0 and 5 and 9 characters, the ends are 4 and 8, and the map
            // holds five 0s, then four 1s.
            var last = (i + 1 < lineCount ? lineInfos[i + 1].startCharIdx : count) - 1;
            s_LineEndCharIdx.Add(last);
            while (s_CharIdxToLine.Count <= last) s_CharIdxToLine.Add(i);
        }
        foreach (var m in links)
            if (m.valid) AddPieces(m, chars, lineInfos, unitsPerPixel, roundingOffsetX, roundingOffsetY, true);
        foreach (var m in lines)
            if (m.valid) AddPieces(m, chars, lineInfos, unitsPerPixel, roundingOffsetX, roundingOffsetY, false);
    }

    private void AddPieces(TextExtendMark m, IList<CharInfo> chars, IList<LineInfo> lineInfos, float upp, float rx, float ry, bool link)
    {
        var count = chars.Count;
        if (m.left < 0 || m.left >= count) return;
        // A mark running past the generated characters is cut at the last one.
        var right = m.right < count - 1 ? m.right : count - 1;
        // A tag closed right after it opened has an empty range.
        if (right < m.left || right >= s_CharIdxToLine.Count) return;
        var first = s_CharIdxToLine[m.left];
        var last = s_CharIdxToLine[right];
        if (first == last)
        {
            AddPiece(m, chars, lineInfos[first], m.left, right, upp, rx, ry, link, false);
            return;
        }
        for (var j = first; j <= last; j++)
        {
            var a = Math.Max(lineInfos[j].startCharIdx, m.left);
            var b = Math.Min(s_LineEndCharIdx[j], right);
            // An empty line between the two ends has no characters to cover.
            if (b < a) continue;
            AddPiece(m, chars, lineInfos[j], a, b, upp, rx, ry, link, true);
        }
    }

    private void AddPiece(TextExtendMark m, IList<CharInfo> chars, LineInfo line, int a, int b, float upp, float rx, float ry, bool link, bool wrapped)
    {
        var l = chars[a].cursorPos.x;
        var r = chars[b].cursorPos.x + chars[b].charWidth;
        var h = line.height * lineHeightScale;
        if (link)
        {
            m_LinkQuads.Add(new TextQuadParam
            {
                left = l * upp + rx,
                right = r * upp + rx,
                top = line.topY * upp + ry,
                bottom = (line.topY - h) * upp + ry,
                linkParam = m.param0,
            });
            return;
        }
        // With topY 20 and h 16, an underline spans 3 down to 1. A strike-through spans 13 to 11
        // on a single line, or 11 to 9 when its mark covers several lines.
        var top = m.markType == TextExtendMark.MARK_UNDERLINE
            ? line.topY - h - 1f
            : line.topY - h / 2f + (wrapped ? -1f : 1f);
        m_LineQuads.Add(new TextQuadParam
        {
            left = l,
            right = r,
            top = top,
            bottom = top - 2f,
            customColor = m.param0 != null,
            color = m.color,
        });
    }

    public void OnPointerClick(Text comp, PointerEvent eventData, Action<string>? handler)
    {
        if (m_LinkQuads.Count == 0 || comp == null || eventData == null) return;
        var canvas = comp.canvas;
        Engine.Rendering.Camera? cam = null;
        // The camera stays null for an overlay canvas or when the text has no canvas.
        if (canvas != null && canvas.rootCanvas.renderMode != RenderMode.ScreenOverlay) cam = canvas.rootCanvas.worldCamera;
        if (!RectUtil.ScreenPointToLocalPointInRectangle(comp.rectTransform, eventData.position, cam, out var p)) return;
        foreach (var q in m_LinkQuads)
        {
            // Edges do not count as hits, and the first matching piece in list order wins.
            if (!(q.left < p.x && p.x < q.right && q.bottom < p.y && p.y < q.top)) continue;
            if (handler != null) Guard.Run(comp, static x => x.handler(x.param), (handler, param: q.linkParam ?? ""));
            // The event is used up by a hit even when there is no handler; a click outside the
            // links leaves it unused.
            eventData.Use();
            return;
        }
    }

    public void DrawLines(ITextExtender extender, Text comp, VertexBuilder vb, float unitsPerPixel, float roundingOffsetX, float roundingOffsetY)
    {
        foreach (var q in m_LineQuads)
        {
            // The text's colour is read at draw time, so a change to it reaches uncoloured lines
            // without a new refresh.
            var c = q.customColor ? q.color : comp.color;
            extender.DrawRectangle(comp, vb, unitsPerPixel,
                q.left * unitsPerPixel + roundingOffsetX, q.top * unitsPerPixel + roundingOffsetY,
                q.right * unitsPerPixel + roundingOffsetX, q.bottom * unitsPerPixel + roundingOffsetY, c);
        }
    }
}
