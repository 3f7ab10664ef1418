using System.Collections;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace GameEngine.CharaSLG;

/// <summary>
/// Steps through the tiles of a sheet on its mesh renderer's shared material, a tile every
/// <see cref="changeInterval"/> seconds after <see cref="mStartTime"/>; <see cref="LoopTimes"/> below 0 loops
/// forever, otherwise the sheet runs that many times and the object may then destroy itself.
/// </summary>
public sealed class TextureUVAnimation : Behaviour
{
    public Texture? mTex;
    public bool isDestroyMyself = true;
    public int LoopTimes = 1;
    public int mLoopCount;
    public int mTilingsX = 1;
    public int mTilingsY = 1;
    public float changeInterval = 1;
    public float mStartTime;
    public int mTilingsCount;
    public int mTilingsClick;
    public Texture? mTargetTex;
    public Material? mMat;
    public MeshRenderer? mMR;

    protected override void Awake()
    {
        mMR = GetComponent<MeshRenderer>();
        mMat = mMR?.sharedMaterial;
        if (mMat == null)
        {
            EngineLog.Error("mMat == null fatal error !!!");
            enabled = false;
            return;
        }
        SetTilingTex(0);
        mMR!.enabled = false;
    }

    protected override IEnumerator? Start() => mMat == null ? null : Run();

    private IEnumerator Run()
    {
        yield return Wait.Seconds(mStartTime);
        if (mMR != null && IsAlive(mMR)) mMR.enabled = true;
        mTilingsCount = mTilingsX * mTilingsY - 1;
        if (mMat == null || !IsAlive(mMat)) yield break;
        mMat.mainTexture = mTex;
        if (LoopTimes < 0)
        {
            while (true)
            {
                yield return Wait.Seconds(changeInterval);
                SetTilingTex(mTilingsClick);
                if (++mTilingsClick > mTilingsCount) mTilingsClick = 0;
            }
        }
        while (mLoopCount < LoopTimes)
        {
            yield return Wait.Seconds(changeInterval);
            SetTilingTex(mTilingsClick);
            if (++mTilingsClick > mTilingsCount)
            {
                mTilingsClick = 0;
                mLoopCount++;
                if (mLoopCount >= LoopTimes && isDestroyMyself)
                {
                    Destroy(sceneObject);
                    yield break;
                }
            }
        }
    }

    /// <summary>Shows tile <paramref name="index"/> of the sheet, rows counted from the top.</summary>
    public void SetTilingTex(int index)
    {
        if (mMat == null || !SheetTile.Valid(mTilingsX, mTilingsY)) return;
        if (index < 0) index = 0;
        mMat.SetTextureScale("_MainTex", new Vector2(1f / mTilingsX, 1f / mTilingsY));
        mMat.SetTextureOffset("_MainTex", new Vector2((float)(index % mTilingsX) / mTilingsX, (float)(mTilingsY - 1 - index / mTilingsX) / mTilingsY));
    }

    protected override void OnDestroy()
    {
        if (mMat != null && IsAlive(mMat) && mMat.name.Contains("(Instance)", StringComparison.Ordinal)) Destroy(mMat);
    }
}
