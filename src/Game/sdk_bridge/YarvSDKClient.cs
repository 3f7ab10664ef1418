namespace YarvSDK;

/// <summary>
/// The client the SDK facade is bound to. Device builds (ANDROID) talk to the native bridge class; the desktop
/// build answers from the substitute.
/// </summary>
#if ANDROID
public class YarvSDKClient : YarvSDKClientAndroid
#else
public class YarvSDKClient : YarvSDKClientEditor
#endif
{
}
