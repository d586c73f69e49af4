namespace OrbitSiege.Game.Services;

/// <summary>Result codes of the store's account SDK. The game acts on the first five; the rest are listed for the log's reader.</summary>
public static class KvErrorCode
{
    /// <summary>Login succeeded: the ad SDK starts.</summary>
    public const int KV_KORVATH_GAMECENTER_SUCCESS = 0;
    /// <summary>A login is already being handled: the answer is ignored.</summary>
    public const int KV_KORVATH_GAMECENTER_ERROR_ACTION_EXECUTED = -18006;
    /// <summary>The player cancelled the login.</summary>
    public const int KV_KORVATH_GAMECENTER_ERROR_CANCEL = -12;
    /// <summary>The login failed.</summary>
    public const int KV_KORVATH_GAMECENTER_ERROR_LOGIN_FAIL = -102;
    /// <summary>The player confirmed the exit dialog.</summary>
    public const int KV_KORVATH_EXIT = 10001;

    public const int KV_KORVATH_PAY_FAILURE = -18003;
    public const int KV_KORVATH_GAMECENTER_ERROR_PAY_FAILURE = -18003;
    public const int KV_KORVATH_PAY_CANCEL = -18004;
    public const int KV_KORVATH_GAMECENTER_ERROR_PAY_CANCEL = -18004;
    public const int KV_KORVATH_NETWORK_ERROR = -18008;
    public const int KV_KORVATH_GAMECENTER_ERROR_NETWORK_ERROR = -18008;
    public const int KV_KORVATH_GAMECENTER_ERROR_ACCOUNT_NOT_FOUND = -103;
    public const int KV_KORVATH_GAMECENTER_ERROR_NOT_LOGGED_IN = -11;
    public const int KV_KORVATH_GAMECENTER_ERROR_ACCOUNT_SWITCHED = -50;
    public const int KV_KORVATH_ACCOUNT_SELECT_30001 = 30001;
    public const int KV_KORVATH_ACCOUNT_SELECT_30002 = 30002;
    public const int KV_KORVATH_ACCOUNT_SELECT_40001 = 40001;
    public const int KV_KORVATH_ACCOUNT_SELECT_40002 = 40002;
    public const int KV_KORVATH_ACCOUNT_SELECT_40003 = 40003;
    public const int KV_KORVATH_ACCOUNT_SELECT_40004 = 40004;
    public const int KV_KORVATH_ACCOUNT_SELECT_50002 = 50002;
    public const int KV_KORVATH_ACCOUNT_SELECT_50003 = 50003;
    public const int KV_KORVATH_ACCOUNT_SELECT_50004 = 50004;
    public const int KV_KORVATH_GAMECENTER_ERROR_SWITCH_ACCOUNT_CLOSED = -116;
    public const int KV_KORVATH_ORDER_QUERY_ERROR = 600001;
}
