using Koban.Contracts;
using Koban.Engine;

namespace Koban.Online.Ranking;

/// <summary>Sending the player's score, and closing the board.</summary>
public sealed partial class RankingView
{
    /// <summary>Sends the last score under the typed name, over the player's own record when there is one; only while the send button is on.</summary>
    public void Send()
    {
        if (m_Settings is not { } settings || m_Board is not { } board || sendButton.Alive() is { Interactable: false }) return;
        SetInteractable(sendButton, false);
        m_BestBeforeSend = bestScoreText.Alive()?.Text ?? "";
        SetText(bestScoreText, SendingText);
        SetText(statusText, "");
        var record = m_OwnRecord ?? new BackendRecord(settings.className) { ObjectId = m_StoredId };
        var typed = nameField.Alive()?.Text ?? "";
        record.Set(NameField, typed.Length == 0 ? RankingBoard.NamelessName : typed);
        record.Set(ScoreField, m_LastScore);
        // The board outlives this scene: a board opened again before the answer waits for it.
        board.SaveStarted(settings.className);
        Backend.Save(record, error =>
        {
            if (error is null)
            {
                Sent(board, settings, record);
                return;
            }
            // The service refused the save (a record deleted, another device's, or a passing fault): once more, as a
            // new record. A failure that never reached the service would only fail again, and a time-out or an
            // unreadable answer may have saved it: a new record then would be a second one.
            if (IsUncertain(error.Code))
            {
                SendFailed(board, settings, error);
                return;
            }
            var refusedId = record.ObjectId;
            record.ObjectId = "";
            Backend.Save(record, retry =>
            {
                if (retry is null)
                {
                    Sent(board, settings, record);
                    return;
                }
                // Nothing was saved: the next send goes to the same record again.
                record.ObjectId = refusedId;
                SendFailed(board, settings, retry);
            });
        });
    }

    private void Sent(RankingBoard board, RankingSettings settings, BackendRecord record)
    {
        var prefs = World.Device.Prefs;
        prefs.SetString(RankingBoard.DeviceKey(settings.className), record.ObjectId);
        prefs.Save();
        board.SaveEnded(settings.className);
        if (!this.IsAlive()) return;
        m_OwnRecord = record;
        m_StoredId = record.ObjectId;
        ShowScore(bestScoreText, RankingBoard.FormatScore(settings, m_LastScore));
        LoadTop();
    }

    private void SendFailed(RankingBoard board, RankingSettings settings, ErrorBody error)
    {
        board.SaveEnded(settings.className);
        Log.Error("スコアの送信に失敗: " + error.Message);
        if (!this.IsAlive()) return;
        SetText(bestScoreText, m_BestBeforeSend);
        SetText(statusText, SendFailedText + "\n" + ErrorTexts.ForPlayer(error));
        SetInteractable(sendButton, true);
    }

    /// <summary>Unloads the board scene and, when the game gives its current score, submits it to board 0 again.</summary>
    public void Close()
    {
        SetInteractable(closeButton, false);
        World.Scenes.Unload(SceneObject.Scene?.Name ?? RankingBoard.SceneName);
        // Only the board the game's score belongs to reopens with it; another board just closes.
        if (currentScore is not null && m_Board.Alive() is { CurrentBoardIndex: 0 } board) board.SendScoreAndShowRanking(0, currentScore());
    }

    private static bool IsUncertain(string code) =>
        code is ErrorCodes.NetworkError or ErrorCodes.Timeout or ErrorCodes.Cancelled or ErrorCodes.BadResponse;
}
