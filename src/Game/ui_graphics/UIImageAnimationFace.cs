using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// An animated face: the frames "#{name}0001", "#{name}0002", … of the face atlas shown in turn on one image,
/// 0.25 s each. Looping faces take their frame from the clock, so all of them run in step.
/// </summary>
public sealed class UIImageAnimationFace
{
    public static float FPS_TIME = 0.25f;
    public const string faceAtlasName = "Global_Face";

    public bool loop = true;
    public int curIndex;
    public float lastTime;
    public bool bPlay;
    public Image? curImg;
    public Sprite? curSprite;
    public readonly List<Sprite> spriteList = new();

    public UIImageAnimationFace(Image? image, string name)
    {
        curImg = image;
        SetSpriteName(name);
    }

    /// <summary>Collects the frames of <paramref name="name"/> up to the first missing one and shows the first.</summary>
    public void SetSpriteName(string name)
    {
        spriteList.Clear();
        var mgr = USpriteMgr.Instance;
        for (var n = 1; ; n++)
        {
            var s = mgr.GetSprite(faceAtlasName, string.Format(System.Globalization.CultureInfo.InvariantCulture, "#{0}000{1}", name, n));
            if (s == null) break;
            spriteList.Add(s);
        }
        curSprite = spriteList.Count > 0 ? spriteList[0] : null;
        if (curImg != null && EngineObject.IsAlive(curImg))
        {
            curImg.sprite = curSprite;
            var mat = mgr.GetMat(faceAtlasName);
            if (mat != null) curImg.material = mat;
        }
        if (spriteList.Count > 0) bPlay = true;
    }

    public void SetNativeSize()
    {
        if (curImg != null && EngineObject.IsAlive(curImg) && curImg.sprite != null) curImg.SetNativeSize();
    }

    /// <summary>The per-frame step: the frame for the current unscaled time.</summary>
    public void Update()
    {
        if (curImg == null || !EngineObject.IsAlive(curImg) || !bPlay || spriteList.Count == 0) return;
        var now = Time.unscaledTime;
        if (loop)
        {
            var index = (int)(MathF.Floor(now / FPS_TIME) % spriteList.Count);
            if (index < 0) index += spriteList.Count;
            if (index == curIndex && ReferenceEquals(curImg.sprite, spriteList[index])) return;
            curIndex = index;
            Show(index);
            return;
        }
        if (now - lastTime <= FPS_TIME) return;
        curIndex++;
        lastTime = now;
        if (curIndex >= spriteList.Count)
        {
            curIndex = 0;
            bPlay = false;
        }
        Show(curIndex);
    }

    private void Show(int index)
    {
        curSprite = spriteList[index];
        curImg!.sprite = curSprite;
    }
}
