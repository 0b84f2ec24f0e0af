using Koban.Contracts;

namespace Koban.Online;

/// <summary>
/// Short Japanese texts for players, one per error code, followed by the code ("サーバーに接続できません (E900001)").
/// The service's own message (English, and for an unreadable answer the reader's detail) belongs in the debug log.
/// </summary>
public static class ErrorTexts
{
    /// <summary>What to show a player for <paramref name="error"/>.</summary>
    public static string ForPlayer(ErrorBody error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return Describe(error.Code) + " (" + (string.IsNullOrEmpty(error.Code) ? "?" : error.Code) + ")";
    }

    private static string Describe(string? code) => code switch
    {
        ErrorCodes.InvalidInput => "入力内容が条件に合いません",
        ErrorCodes.BadCredentials => "ユーザー名かパスワードが違います",
        ErrorCodes.NotAuthenticated => "ログインしていないか、期限が切れています",
        ErrorCodes.NotAllowed => "この記録は変更できません",
        ErrorCodes.NotFound => "見つかりませんでした",
        ErrorCodes.UserNameTaken => "このユーザー名は使われています",
        ErrorCodes.RecordQuotaReached => "記録の数が上限に達しています",
        ErrorCodes.TooManyRegistrations => "登録が続いたため、しばらく待ってください",
        ErrorCodes.TooManyConnections => "サーバーが混み合っています",
        ErrorCodes.TooManyLogInFailures => "失敗が続いたため、しばらく待ってください",
        ErrorCodes.Overloaded => "サーバーが混み合っています",
        ErrorCodes.ServerError => "サーバーでエラーが起きました",
        ErrorCodes.NetworkError => "サーバーに接続できません",
        ErrorCodes.Timeout => "サーバーから応答がありません",
        ErrorCodes.BadResponse => "サーバーの応答を読み取れません",
        ErrorCodes.Cancelled => "中止しました",
        ErrorCodes.ClientInvalidInput => "入力が足りません",
        ErrorCodes.MalformedBody or ErrorCodes.MethodNotAllowed or ErrorCodes.BodyTooLarge or ErrorCodes.UnsupportedMediaType => "リクエストを受け付けてもらえませんでした",
        _ => "エラーが起きました",
    };
}
