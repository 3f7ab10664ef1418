using Engine.Core;

namespace YarvSDK;

/// <summary>The game's entry to the SDK: the first call sets up the persistent object receiving callback messages.</summary>
public class YarvSDK : YarvSDKApi<YarvSDKClient>
{
    public const string VERSION_YARVSDK = "3.2.0.0";

    /// <summary>Name of the object receiving callback messages.</summary>
    public static readonly string HolderObjectName = "YarvBackObj:" + typeof(YarvSDKClient).FullName;

    public static bool hasInit { get; private set; }

    public static new string? invoke(string? apiName, YarvParam? param, YarvBack? callback)
    {
        if (!hasInit)
        {
            YarvCallbackHolder.SetUp();
            hasInit = true;
        }
        return YarvSDKApi<YarvSDKClient>.invoke(apiName, param, callback);
    }

    public static new string? invoke(string? apiName) => invoke(apiName, null, null);

    public static new string? invoke(string? apiName, YarvParam? param) => invoke(apiName, param, null);

    public static new string? invoke(string? apiName, YarvBack? callback) => invoke(apiName, null, callback);

    /// <summary>Lets the next call set up the callback object again (tests; a process does it once).</summary>
    internal static void ResetForTests() => hasInit = false;

    /// <summary>The component receiving the native side's callback messages.</summary>
    public sealed class YarvCallbackHolder : Behaviour
    {
        private static YarvCallbackHolder? _instance;

        /// <summary>The live holder; a destroyed one counts as absent.</summary>
        public static YarvCallbackHolder? Instance => EngineObject.IsAlive(_instance) ? _instance : null;

        internal static void SetUp()
        {
            if (Instance != null) return;
            var go = new SceneObject(HolderObjectName);
            var holder = go.AddComponent<YarvCallbackHolder>();
            Scenes.MarkPersistent(go);
            setCallbackDefault(holder.OnCallbackYarv, go.name);
            _instance = holder;
        }

        public void OnCallbackYarv(string str) => onCallbackDefault(str);
    }
}
