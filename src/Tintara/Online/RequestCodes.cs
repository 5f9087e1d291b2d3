namespace Tintara.Online;

/// <summary>
/// Request codes of the game server. The operation name sent with a request is the name of the member that
/// holds its code (see <see cref="OperationName"/>), so the names keep their exact letters.
/// </summary>
public static class RequestCodes
{
    public const int saveUserSession = 3000;
    public const int updateUserDeviceInfo = 1071;
    public const int GetIAP = 1018;
    public const int SaveUserProfile = 1061;
    public const int GetConfigs = 1063;
    public const int GetSqlsDef = 1027;
    public const int GetLeaderBoard = 1058;
    public const int GetOwnLeaderBoard = 1059;
    public const int GetUserProfile = 1008;
    public const int GetUserProfileByFBId = 1062;
    public const int GetUserProfileByAppleId = 1100;
    public const int SaveUserIAP = 1065;
    public const int RemoveMyData = 1081;
    public const int GetSysGift = 1200;
    public const int AvailSysGift = 1210;
    public const int SaveDailyResult = 1300;
    public const int GetDailyBoard = 1301;
    public const int GetOwnDailyBoard = 1302;
    public const int SaveLevelSolutions = 1310;
    public const int SetHideMe = 1320;

    /// <summary>Server modules (the path under the base address).</summary>
    public static class Modules
    {
        public const string analyticsMgr = "analyticsMgr";
        public const string IAPMgr = "IAPMgr";
        public const string userProfileMgr = "userProfileMgr";
        public const string configMgr = "configMgr";
        public const string miscMgr = "miscMgr";
        public const string leaderBoardMgr = "leaderBoardMgr";
    }

    private static readonly Dictionary<int, (string Operation, string Module)> s_table = new()
    {
        [saveUserSession] = (nameof(saveUserSession), Modules.analyticsMgr),
        [updateUserDeviceInfo] = (nameof(updateUserDeviceInfo), Modules.analyticsMgr),
        [GetIAP] = (nameof(GetIAP), Modules.IAPMgr),
        [SaveUserProfile] = (nameof(SaveUserProfile), Modules.userProfileMgr),
        [GetConfigs] = (nameof(GetConfigs), Modules.configMgr),
        [GetSqlsDef] = (nameof(GetSqlsDef), Modules.miscMgr),
        [GetLeaderBoard] = (nameof(GetLeaderBoard), Modules.leaderBoardMgr),
        [GetOwnLeaderBoard] = (nameof(GetOwnLeaderBoard), Modules.leaderBoardMgr),
        [GetUserProfile] = (nameof(GetUserProfile), Modules.userProfileMgr),
        [GetUserProfileByFBId] = (nameof(GetUserProfileByFBId), Modules.userProfileMgr),
        [GetUserProfileByAppleId] = (nameof(GetUserProfileByAppleId), Modules.userProfileMgr),
        [SaveUserIAP] = (nameof(SaveUserIAP), Modules.IAPMgr),
        [RemoveMyData] = (nameof(RemoveMyData), Modules.userProfileMgr),
        [GetSysGift] = (nameof(GetSysGift), Modules.miscMgr),
        [AvailSysGift] = (nameof(AvailSysGift), Modules.miscMgr),
        [SaveDailyResult] = (nameof(SaveDailyResult), Modules.leaderBoardMgr),
        [GetDailyBoard] = (nameof(GetDailyBoard), Modules.leaderBoardMgr),
        [GetOwnDailyBoard] = (nameof(GetOwnDailyBoard), Modules.leaderBoardMgr),
        [SaveLevelSolutions] = (nameof(SaveLevelSolutions), Modules.leaderBoardMgr),
        [SetHideMe] = (nameof(SetHideMe), Modules.userProfileMgr),
    };

    /// <summary>The operation name of a code ("GetConfigs" for 1063); null for an unknown code.</summary>
    public static string? OperationName(int code) => s_table.TryGetValue(code, out var e) ? e.Operation : null;

    /// <summary>The module a code is sent to; null for an unknown code.</summary>
    public static string? Module(int code) => s_table.TryGetValue(code, out var e) ? e.Module : null;

    /// <summary>Every known code.</summary>
    public static IEnumerable<int> All => s_table.Keys;
}
