/*
 * Keeps a strip of ground tiles and two parallax layers laid out around the camera target. Each
 * Update advances the automatic scrolling, calls Place if something marked the layout dirty, and
 * then applies the mask fade. InitObj finds the parts by child name and runs by itself on the
 * first update and again after Reset. All three strips share the tile length normalOffset and the
 * reach viewOffset, and each keeps a list whose first entry is the template child itself, followed
 * by its clones.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Plugins.Base;

namespace GameEngine.CharaSLG;

/// <summary>
/// The battle background: an endless strip of ground tiles along local z around the camera target, its own
/// scrolling, a boss tile at a chosen index, two parallax layers, a tinted backing plane and a mask that fades
/// along a curve.
/// </summary>
public sealed class BattleGround : Behaviour
{
    /// <summary>Tiles placed per strip at most: a tiny tile length or a huge window cannot flood the scene.</summary>
    public const int MAX_TILES_PER_STRIP = 256;

    public float zOffset;
    public float viewOffset = 50;
    public int bossIndex = 2;
    public float normalOffset;
    public float bossOffset;
    public float offGroupSpeed1 = 1;
    public float offGroupSpeed2 = 1;
    public Color bgColor = new(0, 0, 0, 1);
    public float autoSpeed;
    public float autoOffset;
    public float offGroup1autoSpeed;
    public float offGroup2autoSpeed;
    public float offGroup1autoOffset;
    public float offGroup2autoOffset;

    public SceneObject? normalObj;
    public Vector3 normalOrgPos;
    public SceneObject? bossObj;
    public SceneObject? plane_mesh;
    public SceneObject? mask_mesh;
    public readonly List<SceneObject> objList = new();
    public SceneObject? offGroupObj1;
    public Vector3 offGroup1OrgPos;
    public readonly List<SceneObject> offObjList1 = new();
    public SceneObject? offGroupObj2;
    public Vector3 offGroup2OrgPos;
    public readonly List<SceneObject> offObjList2 = new();

    private bool dirty = true;
    private bool _inited;
    /// <summary>
    /// Shared by Place and TileRange, so one component logs a bad tile length or an excessive tile
    /// count once, not every frame.
    /// </summary>
    private bool _loggedBadTile;
    private float begin_fade_time;
    private float fade_time;
    private float min_alpha;
    private float max_alpha;
    private AnimCurve? fade_curve;

    private static bool Alive(SceneObject? o) => o != null && EngineObject.IsAlive(o);

    private SceneObject? Child(string name) => transform.Find(name)?.sceneObject;

    /// <summary>
    /// Looks up only the parts that are missing or destroyed, so repeated calls leave a working
    /// strip alone. The template's position is recorded here, before Place moves it, for Reset to
    /// restore.
    /// </summary>
    public void InitObj()
    {
        _inited = true;
        if (!Alive(normalObj))
        {
            normalObj = Child("normal");
            if (normalObj != null)
            {
                objList.Clear();
                objList.Add(normalObj);
                normalOrgPos = normalObj.transform.localPosition;
            }
        }
        if (!Alive(bossObj))
        {
            bossObj = Child("boss");
            // Hidden until the strip reaches bossIndex.
            bossObj?.SetActive(false);
        }
        if (!Alive(offGroupObj1))
        {
            offGroupObj1 = Child("group1");
            if (offGroupObj1 != null)
            {
                offObjList1.Clear();
                offObjList1.Add(offGroupObj1);
                offGroup1OrgPos = offGroupObj1.transform.localPosition;
            }
        }
        if (!Alive(offGroupObj2))
        {
            offGroupObj2 = Child("group2");
            if (offGroupObj2 != null)
            {
                offObjList2.Clear();
                offObjList2.Add(offGroupObj2);
                offGroup2OrgPos = offGroupObj2.transform.localPosition;
            }
        }
        if (!Alive(plane_mesh))
        {
            plane_mesh = Child("battleground_plane");
            SetPlaneColor();
        }
        if (!Alive(mask_mesh))
        {
            mask_mesh = Child("battleground_mask");
            if (mask_mesh != null)
            {
                var r = mask_mesh.GetComponent<Renderer>();
                if (r != null) r.sortingOrder = 50;
                mask_mesh.SetActive(false);
            }
        }
        dirty = true;
    }

    private void SetPlaneColor()
    {
        var m = plane_mesh?.GetComponent<Renderer>()?.sharedMaterial;
        if (m != null) m.color = bgColor;
    }

    protected override void Update() => UpdateBackground();

    public void UpdateBackground()
    {
        if (!_inited) InitObj();
        if (!Alive(normalObj)) return;
        // Unscaled time keeps the ground scrolling when the game's time scale changes.
        var dt = Time.unscaledDeltaTime;
        Scroll(autoSpeed, ref autoOffset, dt);
        Scroll(offGroup1autoSpeed, ref offGroup1autoOffset, dt);
        Scroll(offGroup2autoSpeed, ref offGroup2autoOffset, dt);
        if (dirty)
        {
            // Cleared on each placement; scrolling, a new camera target or InitObj sets it again.
            dirty = false;
            Place(zOffset);
        }
        ApplyMask();
    }

    private void Scroll(float speed, ref float offset, float dt)
    {
        // Speeds of 0.1 or less in either direction count as standing still; the negated test also
        // rejects NaN.
        if (!(Math.Abs(speed) > 0.1f)) return;
        offset += speed * dt;
        // Subtracting whole tile lengths keeps the offset small without a visible jump in a
        // repeating strip: with length 20, an offset of 20.5 becomes 0.5. Without the guard a
        // length of zero would loop forever.
        if (normalOffset > 0)
        {
            while (offset > normalOffset) offset -= normalOffset;
        }
        dirty = true;
    }

    /// <summary>Places the tiles around the camera target z; a tile length that is not positive places nothing.</summary>
    internal void Place(float v)
    {
        // Plane and mask follow the camera target even when the tile length below turns out to be
        // unusable.
        if (plane_mesh != null) plane_mesh.transform.localPosition = new Vector3(0, -12, v);
        if (mask_mesh != null) mask_mesh.transform.localPosition = new Vector3(0, 70, v);
        if (!(normalOffset > 0) || !float.IsFinite(viewOffset) || !float.IsFinite(v))
        {
            if (!_loggedBadTile) BaseLogger.Error("BattleGround: tile length {0} cannot cover the view", normalOffset);
            _loggedBadTile = true;
            return;
        }
        // Rounds outward so that partly visible tiles are included. With length 20, reach 50, v 0
        // and no offset, the bounds -2.5 and 2.5 give tiles -3 to 3, at z -60 to 60.
        if (!TileRange((v - viewOffset + autoOffset) / normalOffset, (v + viewOffset + autoOffset) / normalOffset, out var first, out var last)) return;
        var used = 0;
        for (var g = first; g <= last; g++)
        {
            // The boss tile ends the strip: with bossIndex 2 the range -3 to 3 places tiles -3 to
            // 1, then the boss at one tile length plus bossOffset. Zero or a negative index turns
            // the boss off.
            if (bossIndex > 0 && g == bossIndex)
            {
                if (bossObj != null)
                {
                    var p = bossObj.transform.localPosition;
                    bossObj.transform.localPosition = new Vector3(p.x, 0, normalOffset * (g - 1) + bossOffset);
                    bossObj.SetActive(true);
                }
                break;
            }
            var tile = Tile(objList, normalObj!, used++);
            var tp = tile.transform.localPosition;
            tile.transform.localPosition = new Vector3(tp.x, 0, normalOffset * g - autoOffset);
        }
        if ((bossIndex <= 0 || last < bossIndex) && bossObj != null) bossObj.SetActive(false);
        // Surplus tiles are hidden rather than destroyed, so Tile can switch them on again.
        for (var i = used; i < objList.Count; i++) objList[i].SetActive(false);
        PlaceLayer(offGroupObj1, offObjList1, offGroupSpeed1, offGroup1autoOffset, v);
        PlaceLayer(offGroupObj2, offObjList2, offGroupSpeed2, offGroup2autoOffset, v);
    }

    /// <summary>
    /// Turns two bounds, measured in tile lengths, into an inclusive index range. A range beyond
    /// the limit is cut to the first 256 tiles and still placed; only bounds that are not finite
    /// give false. The count is computed as long so that the subtraction cannot overflow.
    /// </summary>
    private bool TileRange(float a, float b, out int first, out int last)
    {
        first = (int)Math.Floor(a);
        last = (int)Math.Ceiling(b);
        if (!float.IsFinite(a) || !float.IsFinite(b) || (long)last - first + 1 > MAX_TILES_PER_STRIP)
        {
            if (!_loggedBadTile) BaseLogger.Error("BattleGround: {0} tiles of length {1} wanted, more than {2}", (long)last - first + 1, normalOffset, MAX_TILES_PER_STRIP);
            _loggedBadTile = true;
            last = Math.Min(last, first + MAX_TILES_PER_STRIP - 1);
            return float.IsFinite(a) && float.IsFinite(b);
        }
        return true;
    }

    private void PlaceLayer(SceneObject? obj, List<SceneObject> list, float rate, float layerOffset, float v)
    {
        if (!Alive(obj)) return;
        // The layer trails the camera by this much: rate 1 gives no shift, rate 0 pins the layer
        // to the camera. With v 100, rate 0.5, length 20, reach 50 and no layer offset, the shift
        // is 50 and tiles 0 to 5 land at z 50 to 150, which is the view around 100.
        var shift = v - rate * v;
        if (!TileRange((layerOffset + v - shift - viewOffset) / normalOffset, (layerOffset + viewOffset + v - shift) / normalOffset, out var first, out var last)) return;
        var used = 0;
        for (var g = first; g <= last; g++)
        {
            var tile = Tile(list, obj!, used++);
            var tp = tile.transform.localPosition;
            tile.transform.localPosition = new Vector3(tp.x, 0, shift + normalOffset * g - layerOffset);
        }
        for (var i = used; i < list.Count; i++) list[i].SetActive(false);
    }

    /// <summary>
    /// Callers count i up from zero, so the list grows by at most one clone per call. Index 0 is
    /// the template, which therefore serves as a visible tile too.
    /// </summary>
    private SceneObject Tile(List<SceneObject> list, SceneObject template, int i)
    {
        if (i >= list.Count)
        {
            var copy = EngineObject.Instantiate(template, transform);
            copy.transform.localRotation = Quaternion.identity;
            copy.transform.localScale = Vector3.one;
            list.Add(copy);
        }
        var t = list[i];
        t.SetActive(true);
        return t;
    }

    private void ApplyMask()
    {
        if (fade_curve == null || mask_mesh == null) return;
        var t = Time.unscaledTime - begin_fade_time;
        // A fade time of zero or less jumps to the end instead of dividing by it. Once the time is
        // over x stays 1, so the final alpha is written again on each update.
        var x = t > fade_time || !(fade_time > 0) ? 1 : t / fade_time;
        var m = mask_mesh.GetComponent<Renderer>()?.sharedMaterial;
        if (m != null) m.color = new Color(0, 0, 0, min_alpha + (max_alpha - min_alpha) * fade_curve.Evaluate(x));
    }

    /// <summary>
    /// Gives -1, outside the alpha range, when there is no mask material to read.
    /// </summary>
    public float MaskAlpha => mask_mesh?.GetComponent<Renderer>()?.sharedMaterial?.color.a ?? -1;

    public void SetCameraTargetPos(Vector3 p)
    {
        zOffset = p.z;
        dirty = true;
    }

    public void SetBGColor(Color c)
    {
        bgColor = c;
        // The colour may be set before InitObj has found the plane; bgColor keeps it for InitObj
        // to apply in any case.
        if (!Alive(plane_mesh)) plane_mesh = Child("battleground_plane");
        SetPlaneColor();
    }

    public void SetMaskVisible(bool flag) => mask_mesh?.SetActive(flag);

    /// <summary>
    /// Starts the clock only. InitObj hides the mask, so SetMaskVisible is needed for the fade to
    /// be seen; a null curve stops the fade at its current alpha.
    /// </summary>
    public void BeginMaskFade(float fade_time, float min_alpha, float max_alpha, AnimCurve? curve)
    {
        this.fade_time = fade_time;
        this.min_alpha = min_alpha;
        this.max_alpha = max_alpha;
        fade_curve = curve;
        begin_fade_time = Time.unscaledTime;
    }

    public void Reset()
    {
        ResetStrip(ref normalObj, objList, normalOrgPos);
        ResetStrip(ref offGroupObj1, offObjList1, offGroup1OrgPos);
        ResetStrip(ref offGroupObj2, offObjList2, offGroup2OrgPos);
        // Makes the next update run InitObj, which refills the lists and marks the layout dirty.
        _inited = false;
    }

    private static void ResetStrip(ref SceneObject? obj, List<SceneObject> list, Vector3 org)
    {
        if (!Alive(obj)) return;
        // Must go back to the recorded place, or the next InitObj would take a scrolled position
        // for the original one.
        obj!.transform.localPosition = org;
        // Destroys the clones but spares the template, which is a child of the scene and is found
        // again by name.
        foreach (var o in list)
            if (!ReferenceEquals(o, obj) && Alive(o)) EngineObject.DestroyNow(o);
        list.Clear();
        obj = null;
    }
}
