/*
 * Names the numeric results of login, account switch and logout. The sign does not separate
 * success from failure: SWITCH_FAIL is 4 and LOGOUT_FAIL is 6.
 */
namespace YarvSDK.Platform;

/// <summary>Codes of the login-state callback.</summary>
public static class LoginStateCode
{
    public const int LOGIN_SUCC = 1;
    public const int LOGIN_FAIL = -1;
    public const int LOGIN_CANCEL = -2;
    public const int SWITCH_SUCC = 3;
    public const int SWITCH_FAIL = 4;
    public const int LOGOUT_SUCC = 5;
    public const int LOGOUT_FAIL = 6;
}
