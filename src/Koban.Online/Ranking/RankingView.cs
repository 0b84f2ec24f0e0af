using System.Globalization;
using Koban.Contracts;
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Online.Ranking;

/// <summary>
/// The "Ranking" scene's screen: the current board's caption, the last score, the player's recorded best, a name
/// field, the send and close buttons and the top 30. It reads the board and score of the latest submission from
/// the ranking board; the player's own record is the one whose identifier the device keeps under the board's key.
/// </summary>
public sealed partial class RankingView : Component
{
    public const int TopCount = 30;
    public const string LoadingText = "取得中...";
    public const string NoRecordText = "-----";
    public const string SendingText = "送信中...";
    public const string ErrorText = "エラー";
    public const string WaitingRowText = "読み込み中...";
    public const string UnavailableRowText = "ランキングを読み込めませんでした";
    public const string NotFoundRowText = "まだ記録がありません";
    public const string WaitingRowEnglish = "Loading…";
    public const string UnavailableRowEnglish = "The ranking could not be loaded";
    public const string NotFoundRowEnglish = "No scores yet — be the first!";
    public const string LookUpFailedText = "登録済みのスコアを確認できません";
    public const string SendFailedText = "送信できませんでした";

    /// <summary>The wait before the first new look-up of the player's own record after a failed one; it doubles up to <see cref="LookUpRetryCap"/>.</summary>
    public static readonly TimeSpan LookUpRetryFirst = TimeSpan.FromSeconds(2);

    public static readonly TimeSpan LookUpRetryCap = TimeSpan.FromSeconds(30);
    private const string NameField = "name";
    private const string ScoreField = "score";

    public UiLabel? captionText;
    public UiLabel? scoreText;
    public UiLabel? bestScoreText;

    /// <summary>A line for the player about what went wrong with the service (short Japanese text and code); empty otherwise.</summary>
    public UiLabel? statusText;
    public UiTextInput? nameField;
    public UiButton? sendButton;
    public UiButton? closeButton;

    /// <summary>Where the rows go (a column layout).</summary>
    public Transform? listContent;

    /// <summary>Template of a row (carries <see cref="RankingRow"/>).</summary>
    public SceneObject? rowTemplate;

    /// <summary>
    /// The game's current score. A plain load of the scene (not opened by a submission) submits it to board 0
    /// first, and the close button submits it again after unloading the scene. Null: neither happens.
    /// </summary>
    public Func<double>? currentScore;

    private RankingBoard? m_Board;
    private RankingSettings? m_Settings;
    private BackendRecord? m_OwnRecord;
    private string m_StoredId = "";
    private double m_LastScore;
    private string m_BestBeforeSend = "";
    private RetrySchedule? m_LookUpRetries;

    /// <summary>Draws of the look-up retries' jitter, 0 … 1 (tests fix it; the default is the operating system's generator).</summary>
    public Func<double>? retryDraw;

    // Each load of the list has its own number; an answer to an older load is dropped.
    private int m_ListLoad;

    /// <summary>The board this view shows, once started.</summary>
    public RankingSettings? Board => m_Settings;

    /// <summary>The rows now in the list, in order.</summary>
    public IReadOnlyList<RankingRow> Rows =>
        listContent.Alive() is { } content
            ? [.. content.Children.Select(static c => c.SceneObject).Where(static o => !o.IsDestroyed).Select(static o => o.Get<RankingRow>()).OfType<RankingRow>()]
            : [];

    /// <summary>Top-list queries sent that have not answered yet.</summary>
    public int PendingQueries { get; private set; }

    private BackendClient Backend => World.Services.Get<BackendClient>();

    protected override void OnStarted()
    {
        if (sendButton.Alive() is { } send) send.Clicked.Add(Send);
        if (closeButton.Alive() is { } close) close.Clicked.Add(Close);
        m_Board = World.FindFirst<RankingBoard>();
        if (m_Board is null)
        {
            Log.Error("No ranking board is loaded; the ranking cannot be shown.");
            return;
        }
        // The score goes one way: from the submission that opened the scene, or from the game on a plain load. A plain
        // load the board refuses shows nothing rather than an earlier submission's score.
        double given;
        if (m_Board.TakeOpening() || currentScore is null)
        {
            given = m_Board.LastScore;
        }
        else
        {
            given = currentScore();
            if (!m_Board.Prepare(0, given)) return;
        }
        if (!m_Board.HasSubmission || m_Board.CurrentBoard is not { } settings) return;
        m_Settings = settings;
        m_LastScore = given;

        SetInteractable(sendButton, false);
        ShowScore(scoreText, RankingBoard.FormatScore(settings, m_LastScore));
        SetText(captionText, string.Format(CultureInfo.InvariantCulture, "{0}ランキング", settings.displayName));
        SetText(bestScoreText, LoadingText);
        SetText(statusText, "");
        // A save from an earlier opening of the board may still be on its way; its identifier decides which record is ours.
        if (m_Board.IsSaving(settings.className)) StartRoutine(AfterEarlierSave(settings.className));
        else ReadStoredId();
        LoadTop();
    }

    private System.Collections.IEnumerator AfterEarlierSave(string className)
    {
        yield return Wait.Until(() => m_Board.Alive() is not { } board || !board.IsSaving(className));
        ReadStoredId();
    }

    private void ReadStoredId()
    {
        var key = RankingBoard.DeviceKey(m_Settings!.className);
        m_StoredId = World.Device.Prefs.GetString(key, "");
        Log.Info(key + "=" + m_StoredId);
        FindOwnRecord();
    }

    private void FindOwnRecord()
    {
        if (m_StoredId.Length == 0)
        {
            OwnRecordKnown(null);
            return;
        }
        var id = m_StoredId;
        var query = new BackendQuery(m_Settings!.className).WhereEqualTo(BackendRecord.IdField, id).Take(1);
        Backend.Find(query, (records, error) =>
        {
            if (!this.IsAlive()) return;
            if (error is null)
            {
                m_LookUpRetries?.Reset();
                SetText(statusText, "");
                OwnRecordKnown(records.FirstOrDefault(r => r.ObjectId == id));
                return;
            }
            // Not knowing the recorded score is not knowing whether this one is better: sending stays off, and the
            // look-up is tried again, less and less often, while the board is open.
            Log.Warning("The player's own ranking record could not be looked up: " + error.Code + " " + error.Message);
            SetInteractable(sendButton, false);
            SetText(statusText, LookUpFailedText + "\n" + ErrorTexts.ForPlayer(error));
            m_LookUpRetries ??= new RetrySchedule(LookUpRetryFirst, LookUpRetryCap, retryDraw);
            StartRoutine(LookUpAgain(m_LookUpRetries.Failed(error)));
        });
    }

    private System.Collections.IEnumerator LookUpAgain(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        FindOwnRecord();
    }

    /// <summary>The look-up answered: <paramref name="record"/> is the player's own record, or null when there is none.</summary>
    private void OwnRecordKnown(BackendRecord? record)
    {
        m_OwnRecord = record;
        if (record is null)
        {
            SetText(bestScoreText, NoRecordText);
            SetInteractable(sendButton, true);
            return;
        }
        var readable = TryReadScore(record, out var recorded, out var text);
        ShowScore(bestScoreText, readable ? RankingBoard.FormatScore(m_Settings!, recorded) : ErrorText);
        // The field takes one line of what it could have been typed as.
        if (record.GetString(NameField) is { } stored && nameField.Alive() is { } field)
            field.Text = RankingRow.Plain(Beginning(stored, field.CharacterLimit));
        // A record whose score cannot be read may be replaced by any score.
        var better = !readable || RankingBoard.IsBetter(m_Settings!, m_LastScore, recorded);
        var recordedText = readable ? RankingBoard.FormatScore(m_Settings!, recorded) : text;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "登録済みスコア:{0} 今回スコア:{1} ハイスコア更新:{2}", recordedText, RankingBoard.FormatScore(m_Settings!, m_LastScore), better));
        SetInteractable(sendButton, better);
    }

    private void LoadTop()
    {
        var settings = m_Settings!;
        var load = ++m_ListLoad;
        ClearRows();
        var waiting = AddRow();
        waiting?.ShowMessage(WaitingRowText, WaitingRowEnglish);
        var query = new BackendQuery(settings.className).Take(TopCount);
        query = settings.order == RankingOrder.Descending ? query.OrderByDescending(ScoreField) : query.OrderByAscending(ScoreField);
        PendingQueries++;
        Backend.Find(query, (records, error) =>
        {
            PendingQueries--;
            if (!this.IsAlive()) return;
            Log.Info($"データ取得 : {records.Count}件");
            if (load != m_ListLoad) return;
            if (waiting.IsAlive()) World.Destroy(waiting.SceneObject);
            if (error is not null)
            {
                Log.Warning("The ranking could not be loaded: " + error.Code + " " + error.Message);
                AddRow()?.ShowMessage(UnavailableRowText, UnavailableRowEnglish + " (" + error.Code + ")");
                return;
            }
            if (records.Count == 0)
            {
                AddRow()?.ShowMessage(NotFoundRowText, NotFoundRowEnglish);
                return;
            }
            for (var i = 0; i < records.Count; i++)
            {
                var score = TryReadScore(records[i], out var value, out _) ? RankingBoard.FormatScore(settings, value) : ErrorText;
                var own = m_StoredId.Length > 0 && records[i].ObjectId == m_StoredId;
                AddRow()?.ShowRecord(i + 1, records[i].GetString(NameField) ?? "", score, own);
            }
        });
    }

    private bool TryReadScore(BackendRecord record, out double value, out string text)
    {
        value = 0;
        text = "";
        if (!record.TryGet(ScoreField, out var field)) return false;
        text = field.ToString();
        var number = field.IsNumber
            ? field.AsNumber
            : double.TryParse(field.AsString, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : double.NaN;
        // A time board's score must be a time one can show.
        if (double.IsFinite(number) && (m_Settings!.scoreType != RankingScoreType.Time || RankingBoard.IsTimeSpan(number)))
        {
            value = number;
            return true;
        }
        Log.Warning("不正なデータが渡されました。[" + text + "]");
        return false;
    }

    /// <summary>At most <paramref name="limit"/> characters from the start (no limit when 0), never half a surrogate pair.</summary>
    private static string Beginning(string text, int limit)
    {
        if (limit <= 0 || text.Length <= limit) return text;
        return text[..(char.IsHighSurrogate(text[limit - 1]) ? limit - 1 : limit)];
    }

    private RankingRow? AddRow()
    {
        if (rowTemplate is null || listContent.Alive() is not { } content) return null;
        return World.Spawn(rowTemplate, content).Get<RankingRow>();
    }

    private void ClearRows()
    {
        if (listContent.Alive() is not { } content) return;
        foreach (var child in content.Children) World.Destroy(child.SceneObject);
    }

    /// <summary>A score on one line of its label, cut with "…" when a format makes it longer than the label is wide.</summary>
    private void ShowScore(UiLabel? label, string text)
    {
        if (label.Alive() is not { } l) return;
        l.Wrap = false;
        l.Text = RankingRow.Ellipsize(text, l.Rect.Size.X, l.FontSize, World.Ui.TextMeasure);
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label.Alive() is { } l) l.Text = text;
    }

    private static void SetInteractable(UiControl? control, bool interactable)
    {
        if (control.Alive() is { } c) c.Interactable = interactable;
    }
}
