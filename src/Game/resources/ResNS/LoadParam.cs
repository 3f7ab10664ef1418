/*
 * Carries the settings of one load from the caller through the dispatcher to the task batch. The
 * main constructor fills in defaults, and the static factories call it with fixed types and
 * priority. Fields stay writable and PushTask keeps the instance it is given, so changing one
 * after handing it over changes the queued request.
 */
namespace GameEngine.ResNS;

/// <summary>One load request.</summary>
public class LoadParam
{
    public string? resPath;
    public BaseResLoadType brType;
    public bool isDirectLoad;
    public bool isNeedCache;
    public bool permanentHold;
    public ResItemContentType contentType;
    public ResManager.LoadFinished? onLoaded;
    public object? param;
    public LoadPriority loadPrior;

    /// <summary>
    /// Stores every value; an undefined load type means the CRC-checked bundle loader and an undefined content
    /// type means the bundle's main asset.
    /// </summary>
    public LoadParam(string? resPath, ResManager.LoadFinished? onLoaded, object? param = null,
        LoadPriority priority = LoadPriority.Normal, BaseResLoadType resLoadType = BaseResLoadType.Undefined,
        ResItemContentType resItemContentType = ResItemContentType.Undefined, bool permanentHold = false,
        bool directLoad = false, bool needCache = true)
    {
        this.resPath = resPath;
        this.onLoaded = onLoaded;
        this.param = param;
        loadPrior = priority;
        brType = resLoadType == BaseResLoadType.Undefined ? BaseResLoadType.ABCrcLoad : resLoadType;
        // AddTask asserts that the type is defined and PushTask compares types by order, so the
        // default is settled here. A call with only a path and a callback ends as
        // ABMainAssetAsync, ABCrcLoad, Normal and cached.
        contentType = resItemContentType == ResItemContentType.Undefined ? ResItemContentType.ABMainAssetAsync : resItemContentType;
        this.permanentHold = permanentHold;
        isDirectLoad = directLoad;
        isNeedCache = needCache;
    }

    /// <summary>
    /// Copies field by field, with param and onLoaded still shared. CheckDepend uses it to swap the
    /// callback without touching the caller's request, so a field added to the class must be copied
    /// here too.
    /// </summary>
    public LoadParam(LoadParam other)
    {
        resPath = other.resPath;
        brType = other.brType;
        isDirectLoad = other.isDirectLoad;
        isNeedCache = other.isNeedCache;
        permanentHold = other.permanentHold;
        contentType = other.contentType;
        onLoaded = other.onLoaded;
        param = other.param;
        loadPrior = other.loadPrior;
    }

    /// <summary>A cached bundle-only request at normal priority.</summary>
    public static LoadParam ABLoadParam(string? resPath, ResManager.LoadFinished? onLoaded, object? param = null, bool permanentHold = false) =>
        new(resPath, onLoaded, param, LoadPriority.Normal, BaseResLoadType.ABCrcLoad, ResItemContentType.ABOnly, permanentHold);

    /// <summary>A cached main-asset request at high priority (screens).</summary>
    public static LoadParam UINormalLoadParam(string? resPath, ResManager.LoadFinished? onLoaded, object? param = null, bool permanentHold = false) =>
        new(resPath, onLoaded, param, LoadPriority.High, BaseResLoadType.ABCrcLoad, ResItemContentType.ABMainAssetAsync, permanentHold);
}
