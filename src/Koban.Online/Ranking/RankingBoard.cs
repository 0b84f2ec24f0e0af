using System.Globalization;
using Koban.Engine;

namespace Koban.Online.Ranking;

/// <summary>
/// The ranking board: a list of boards kept across scene changes, the current board and the last submitted
/// score. A submission opens the "Ranking" scene on top of the loaded scenes; the scene's view reads the
/// submission from here. Records live on the backend, one per player and board, in the board's class with
/// "objectId", "name" and "score"; the device remembers its own record's identifier under
/// "board_{class}_objectId".
/// </summary>
public sealed class RankingBoard : Component
{
    public const string SceneName = "Ranking";
    public const string NamelessName = "名無し";

    public List<RankingSettings> boards = [new RankingSettings()];

    /// <summary>Index of the board of the latest submission.</summary>
    public int CurrentBoardIndex { get; private set; }

    public RankingSettings? CurrentBoard => CurrentBoardIndex < boards.Count ? boards[CurrentBoardIndex] : null;

    /// <summary>The latest submitted score.</summary>
    public double LastScore { get; private set; }

    public bool HasSubmission { get; private set; }

    /// <summary>True from a submission that opens the board scene until that scene's view has started.</summary>
    public bool IsOpeningScene { get; private set; }

    /// <summary>The preference key of the device's own record identifier of a board class.</summary>
    public static string DeviceKey(string className) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", "board", className, "objectId");

    /// <summary>Submits to the first board component in the loaded scenes; without one, logs an error and opens nothing.</summary>
    public static bool Submit(World world, int boardIndex, double score)
    {
        if (world.FindFirst<RankingBoard>() is { } board) return board.SendScoreAndShowRanking(boardIndex, score);
        world.Log.Error("No ranking board is loaded; the score was not submitted.");
        return false;
    }

    // Set on a copy that gives way to the board already kept.
    private bool m_GivingWay;

    protected override void OnCreated()
    {
        // One board lives at a time; a copy brought by a later scene gives way to the first.
        foreach (var other in World.FindAll<RankingBoard>(includeInactive: true))
        {
            if (other == this || !other.IsAlive() || other.m_GivingWay) continue;
            m_GivingWay = true;
            World.Destroy(SceneObject);
            return;
        }
        World.KeepAcrossScenes(SceneObject);
    }

    protected override void OnStarted()
    {
        if (m_GivingWay) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in boards)
        {
            if (!seen.Add(b.className))
                Log.Error($"いくつかのRanking設定でClassNameが重複しています。ClassName=[{b.className}]");
        }
    }

    /// <summary>Submits a number score to board <paramref name="boardIndex"/> and shows the board.</summary>
    public bool SendScoreAndShowRanking(int boardIndex, double score) => Accept(boardIndex, score, RankingScoreType.Number, open: true);

    /// <summary>Submits a time score (seconds) to board <paramref name="boardIndex"/> and shows the board.</summary>
    public bool SendScoreAndShowRanking(int boardIndex, TimeSpan time) => Accept(boardIndex, time.TotalSeconds, RankingScoreType.Time, open: true);

    /// <summary>Makes a score current without opening the scene (for a "Ranking" scene loaded directly).</summary>
    public bool Prepare(int boardIndex, double score) => Accept(boardIndex, score, RankingScoreType.Number, open: false);

    private bool Accept(int boardIndex, double score, RankingScoreType type, bool open)
    {
        if (boards.Count == 0)
        {
            Log.Error("ランキング設定が１つも見つかりませんでした。");
            return false;
        }
        if (boardIndex < 0 || boardIndex >= boards.Count)
        {
            Log.Error($"存在しないランキングIDが指定されました。指定可能[0~{boards.Count - 1}] 指定[{boardIndex}]");
            return false;
        }
        if (boards[boardIndex].scoreType != type)
        {
            Log.Error("スコアの型が違います。");
            return false;
        }
        CurrentBoardIndex = boardIndex;
        LastScore = score;
        HasSubmission = true;
        if (open)
        {
            IsOpeningScene = true;
            World.Scenes.Load(SceneName, SceneLoadMode.Additive);
        }
        return true;
    }

    /// <summary>Called by the board scene's view when it starts; true when a submission opened the scene.</summary>
    internal bool TakeOpening()
    {
        var opening = IsOpeningScene;
        IsOpeningScene = false;
        return opening;
    }

    /// <summary>
    /// The text of a score on a board: its custom format, or the number's default text; a time (seconds) as
    /// minutes, seconds and hundredths, with hours in front from an hour on. Any value has a text: a time no time
    /// span can hold, and a format the value does not take, fall back to the number's default text.
    /// </summary>
    public static string FormatScore(RankingSettings board, double score)
    {
        var format = board.customFormat;
        try
        {
            if (board.scoreType == RankingScoreType.Time && IsTimeSpan(score))
            {
                var time = TimeOf(score);
                var length = time.Duration();
                var text = !string.IsNullOrEmpty(format) ? length.ToString(format, CultureInfo.InvariantCulture)
                    : length >= TimeSpan.FromHours(1) ? ((long)length.TotalHours).ToString(CultureInfo.InvariantCulture) + length.ToString(@"\:mm\:ss\.ff", CultureInfo.InvariantCulture)
                    : length.ToString(@"mm\:ss\.ff", CultureInfo.InvariantCulture);
                return time < TimeSpan.Zero ? "-" + text : text;
            }
            if (board.scoreType == RankingScoreType.Number && !string.IsNullOrEmpty(format))
                return score.ToString(format, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            // A format written for another kind of value: the plain number says the same.
        }
        return score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Seconds as a time span to the nearest tick. TimeSpan.FromSeconds truncates, so 129.67 s (a hair under as a
    /// double) would come out 129.6699999 s and show as 02:09.66.
    /// </summary>
    public static TimeSpan TimeOf(double seconds) => TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));

    // TimeSpan.FromSeconds throws beyond about 29,000 years either way; 28,000 keeps clear of its rounding.
    internal static bool IsTimeSpan(double seconds) => double.IsFinite(seconds) && Math.Abs(seconds) < 8.8e11;

    // Saves of the player's own record still on their way, by class: a board opened meanwhile waits for the
    // identifier they store, or it would create a second record.
    private readonly Dictionary<string, int> m_Saving = new(StringComparer.Ordinal);

    /// <summary>True while a save of the player's own record of <paramref name="className"/> is on its way.</summary>
    public bool IsSaving(string className) => m_Saving.GetValueOrDefault(className) > 0;

    internal void SaveStarted(string className) => m_Saving[className] = m_Saving.GetValueOrDefault(className) + 1;

    internal void SaveEnded(string className)
    {
        if (m_Saving.GetValueOrDefault(className) > 1) m_Saving[className]--;
        else m_Saving.Remove(className);
    }

    /// <summary>True when <paramref name="candidate"/> beats <paramref name="recorded"/> on this board (ties do not).</summary>
    public static bool IsBetter(RankingSettings board, double candidate, double recorded) =>
        board.order == RankingOrder.Descending ? candidate > recorded : candidate < recorded;
}
