/*
 * Turns game events into named SDK calls with no callback. Small events fill a YarvParam key by
 * key, role events fill a YarvRole, and both go through Send.
 */
namespace YarvSDK.Platform;

/// <summary>In-game analytics events; each is one call without callback, answer ignored.</summary>
public static class FLog
{
    private static void Send(string api, YarvParam param) => YarvSDKApi<YarvSDKClient>.invoke(api, param);

    public static void logLoginFinish(string? uid) => Send("logLoginFinish", (YarvParam)new YarvParam().put("uid", uid));

    /// <summary>
    /// The user name travels under the key "name", not "userName".
    /// </summary>
    public static void logSelectServer(string? roleLevel, string? userName, string? serverId) =>
        Send("logSelectServer", (YarvParam)new YarvParam().put("roleLevel", roleLevel).put("name", userName).put("serverId", serverId));

    /// <summary>
    /// A new role has no level argument; it is reported with level "0", as text like other levels.
    /// </summary>
    public static void logCreateRole(string? roleId, string? roleName, string? serverId, string? serverName) =>
        Send("logCreateRole", new YarvRole { roleId = roleId, roleName = roleName, roleLevel = "0", serverId = serverId, serverName = serverName });

    public static void logEnterGame(string? roleId, string? roleName, string? roleLevel, string? serverId, string? serverName) =>
        Send("logEnterGame", new YarvRole { roleId = roleId, roleName = roleName, roleLevel = roleLevel, serverId = serverId, serverName = serverName });

    /// <summary>
    /// Carries only level and server id, so the role itself is not identified.
    /// </summary>
    public static void logRoleLevel(string? roleLevel, string? serverId) =>
        Send("logRoleLevel", (YarvParam)new YarvParam().put("roleLevel", roleLevel).put("serverId", serverId));
}
