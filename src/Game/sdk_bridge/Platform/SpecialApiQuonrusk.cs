/*
 * Sends requests for one publisher platform's own functions through the SDK bridge and hands the
 * answers to the caller's callback. The shortcut methods pick an AssiFunc id and go through
 * ShowAssiFunc, while account setting and bind info have API names of their own. Each request
 * wraps its callback in Mapped, so callers receive converted codes. The requests do not consult
 * IsQuonrusk, so checking the platform is left to the caller.
 */
using System.Globalization;

namespace YarvSDK.Platform;

/// <summary>The publisher platform's special functions.</summary>
public static class SpecialApiQuonrusk
{
    public const string Dwem_ASSI_API_VERSION = "3.7.6.0";
    public const string Dwem_SDK_API_VERSION = "3.7.14.0";
    public const string API_QuonCheckAssiSupportFunc = "QuonCheckAssiFupportFunc";
    public const string API_QuonLoginByQRCodeFunc = "QuonLoginByQRCodeFunc";
    public const string API_QuonConfirmQRCodeLoginFunc = "QuonConfirmQRCodeLoginFunc";
    public const string API_QuonShare = "QuonShare";
    public const string API_QuonUploadPictureFunc = "QuonUploadPictureFunc";
    public const string API_QuonAssiSupportFunc = "QuonAssiSupportFunc";
    public const string API_QuonSenselessAccountSetFunc = "QuonSenselessAccountSetFunc";
    public const string API_QuonSenselessGetBindInfo = "QuonSenselessGetBindInfo";
    public const int CODE_Quon_GET_ASSI_SUPPORT_LIST_SUCCEED = 1;
    public const int CODE_Quon_GET_ASSI_SUPPORT_LIST_FAILED = 0;
    public const string KEY_ASSI_FUNCS = "Quon_api_assi_funcs";
    public const string KEY_UPLOAD_LOADING_TOTAL_FUNCS = "Quon_api_upload_loading_total_funcs";
    public const string KEY_UPLOAD_LOADING_CURRENT_FUNCS = "Quon_api_upload_loading_current_funcs";
    public const string PARAM_KEY_QRC_URL = "Quon_param_qrc_url";
    public const string PARAM_KEY_SHARE_ITEM_TITLE = "Quon_param_share_item_title";
    public const string PARAM_KEY_SHARE_ITEM_DESC = "Quon_param_share_item_desc";
    public const string PARAM_KEY_SHARE_ITEM_LINK = "Quon_param_share_item_link";
    public const string PARAM_KEY_SHARE_ITEM_IMAGE_PATH = "Quon_param_share_item_image_path";
    public const string PARAM_KEY_SHARE_ITEM_IS_ADD_PARMS = "Quon_param_share_item_is_add_params";
    public const string PARAM_KEY_SHARE_TYPE = "Quon_param_share_type";
    public const string PARAM_KEY_UPLOAD_PICTURE = "Quon_param_upload_picture";
    public const string PARAM_KEY_UPLOAD_IS_SHRINK = "Quon_param_upload_is_shrink";
    public const string PARAM_KEY_SENSELESS_GET_BINDINFO = "Quon_param_get_bindinfo";
    public const int CODE_SUCCESS_SENSELESS_UNBIND = 4;
    public const int CODE_SUCCESS_SENSELESS_BINDED = 5;
    public const int CODE_SUCCEED = 1;
    public const int CODE_FAILED = 0;
    public const int CODE_CANCLE = 2;
    public const int CODE_LOADING = 3;

    /// <summary>The assistant functions.</summary>
    public static class AssiFunc
    {
        public const int SHARE_GAME = 1001;
        public const int SHARE_IMG = 1002;
        public const int NOTICE = 2001;
        public const int SHOW_PIC = 2002;
        public const int SHOW_OCS = 2003;
        public const int WEB_USER = 3001;
        public const int WEB_BBS = 3002;
        public const int WEB_HOME = 3004;
        public const int WEB_ACTIVITY = 3005;
        public const int WEB_GIFT = 3006;
        public const int MENU_HIDE = 4001;
        public const int SHOW_SOCIETY = 5001;

        /// <summary>
        /// An id without a case, such as 3003, yields the fallback text rather than null or an
        /// exception, so the result can always be displayed.
        /// </summary>
        public static string getNameById(int id) => id switch
        {
            SHARE_GAME => "分享游戏",
            SHARE_IMG => "分享图片",
            NOTICE => "通知",
            SHOW_PIC => "图片",
            SHOW_OCS => "客服",
            WEB_USER => "个人中心",
            WEB_BBS => "论坛",
            WEB_HOME => "官网",
            WEB_ACTIVITY => "活动",
            WEB_GIFT => "礼包",
            MENU_HIDE => "隐藏",
            SHOW_SOCIETY => "圈子",
            _ => "新东西?",
        };
    }

    /// <summary>
    /// Compares the raw publisher id as text. The first check may call the SDK for the platform
    /// record; later ones use the cached id. While that id is empty the answer is false and the
    /// next check asks again.
    /// </summary>
    public static bool IsQuonrusk() => SpecialApiUtil.IsYarvPidRaw("274");

    /// <summary>
    /// Converts only the code; message and data pass through unchanged. For example, a bridge code
    /// of -2 reaches the caller as 2, -1 as 1 and 1 as 0, while 5 stays 5. A null callback still
    /// gives a non-null wrapper, which drops the answer.
    /// </summary>
    private static YarvBack Mapped(YarvBack? callback) =>
        (code, msg, data) => callback?.Invoke(SpecialApiUtil.GetRawSpecialCode(code), msg, data);

    /// <summary>
    /// The id is not checked against AssiFunc, so an unknown one is sent as it is.
    /// </summary>
    public static void ShowAssiFunc(int assiFunc, YarvBack? callback)
    {
        var param = new YarvParam();
        // The id is sent as culture-independent decimal text, so SHOW_OCS goes out as "2003".
        param.put(KEY_ASSI_FUNCS, assiFunc.ToString(CultureInfo.InvariantCulture));
        // The global prefix is needed because YarvSDK names both the namespace and a class in it;
        // without it the name would bind to the class.
        global::YarvSDK.YarvSDK.invoke(API_QuonAssiSupportFunc, param, Mapped(callback));
    }

    public static void ShowOCS(YarvBack? callback) => ShowAssiFunc(AssiFunc.SHOW_OCS, callback);
    public static void ShowWebUser(YarvBack? callback) => ShowAssiFunc(AssiFunc.WEB_USER, callback);
    public static void ShowWebBBS(YarvBack? callback) => ShowAssiFunc(AssiFunc.WEB_BBS, callback);
    public static void ShowWebHome(YarvBack? callback) => ShowAssiFunc(AssiFunc.WEB_HOME, callback);
    public static void ShowWebGift(YarvBack? callback) => ShowAssiFunc(AssiFunc.WEB_GIFT, callback);
    public static void ShowSociety(YarvBack? callback) => ShowAssiFunc(AssiFunc.SHOW_SOCIETY, callback);

    /// <summary>
    /// Needs no parameters, so it uses the overload that takes only the API name and the callback.
    /// </summary>
    public static void ShowAccountSetting(YarvBack? callback) =>
        YarvSDKApi<YarvSDKClient>.invoke(API_QuonSenselessAccountSetFunc, Mapped(callback));

    public static void GetBindInfo(YarvBack? callback) =>
        YarvSDKApi<YarvSDKClient>.invoke(API_QuonSenselessGetBindInfo, Mapped(callback));
}
