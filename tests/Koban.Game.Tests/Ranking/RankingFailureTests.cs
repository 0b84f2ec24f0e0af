/*
 * Runs the ranking board in test games against a hosted service whose answers can be refused, held
 * back or replaced, then checks the screen, the stored records and the log. Most tests start the
 * host, start a game on it, open the board through RankingFixture and read the view once it has
 * settled. Answers come through callbacks while the game is stepped, so a result must not be read
 * before a Settle or PumpUntil. The score travels in the static Score.score, which has to be set
 * before the board opens or sends, and the own record's id travels in the device preferences under
 * DeviceKey.
 */
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Tests.Catch;
using Koban.Game.Tests.Online;
using Koban.Online;
using Koban.Online.Ranking;
using static Koban.Game.Tests.Ranking.RankingFixture;

namespace Koban.Game.Tests.Ranking;

/// <summary>The ranking board against a service that fails, stalls or answers the wrong shape, and with stored values of any kind.</summary>
[Collection(CatchCollection.Name)]
public sealed class RankingFailureTests
{
    /// <summary>
    /// Reads the record back from the service rather than from the view. The list stays null until
    /// the callback hands one over, so null means "not answered yet", and Assert.Single then
    /// demands exactly one record with this id.
    /// </summary>
    private static BackendRecord Stored(Engine.Testing.TestHost game, string id)
    {
        IReadOnlyList<BackendRecord>? rows = null;
        game.World.Services.Get<BackendClient>().Find(new BackendQuery("HiScore").WhereEqualTo(BackendRecord.IdField, id), (r, _) => rows = r);
        Assert.True(OnlineHost.PumpUntil(game, () => rows is not null));
        return Assert.Single(rows!);
    }

    /// <summary>
    /// Counts the class without a filter, so records from other installations on the same host
    /// count too. An empty list ends the wait as well, as just null means waiting.
    /// </summary>
    private static int RecordCount(Engine.Testing.TestHost game)
    {
        IReadOnlyList<BackendRecord>? rows = null;
        game.World.Services.Get<BackendClient>().Find(new BackendQuery("HiScore"), (r, _) => rows = r);
        Assert.True(OnlineHost.PumpUntil(game, () => rows is not null));
        return rows!.Count;
    }

    [Fact]
    public async Task A_failed_look_up_of_the_own_record_keeps_sending_off_until_a_retry_finds_it()
    {
        await using var online = await OnlineHost.StartAsync();
        var service = new ScriptedService();
        var game = online.StartGame(service);
        var own = Save(game, "テスター太郎", 3000);
        // The board takes its own record's id from this preference, so it must be stored before
        // the board opens for a look-up to happen.
        game.World.Device.Prefs.SetString(DeviceKey, own.ObjectId);
        // One look-up is refused and later ones go through, which lets the same test see both the
        // failed state and the recovery.
        service.Refuse(ScriptedService.Once(ScriptedService.OwnRecordLookUps));

        var view = OpenAfterGame(game, 0);
        Assert.Equal("取得中...", Best(game));
        Assert.False(SendEnabled(game));
        Assert.StartsWith("登録済みのスコアを確認できません", view.statusText!.Text, StringComparison.Ordinal);
        // Save has already written a record through this game, so the check compares counts from
        // before and after instead of expecting none.
        var writes = service.RecordWrites("HiScore").Count;
        // Tries the disabled button and then calls Send directly: the refusal has to hold inside
        // Send, not just in the button's state.
        Drive.Click(game, view.sendButton!);
        view.Send();
        Settle(game);
        Assert.Equal(writes, service.RecordWrites("HiScore").Count);

        // The look-up is tried again on its own and finds the record: a lower score still sends nothing.
        Assert.True(OnlineHost.PumpUntil(game, () => Best(game) == "3000"));
        Assert.Equal("テスター太郎", view.nameField!.Text);
        Assert.False(SendEnabled(game));
        Assert.Equal("", view.statusText.Text);
        var stored = Stored(game, own.ObjectId);
        Assert.Equal(("テスター太郎", "3000"), (stored.GetString("name"), stored.GetString("score")));
    }

    [Fact]
    public async Task Answers_of_the_wrong_shape_end_the_waits_of_the_list_and_of_a_send()
    {
        await using var online = await OnlineHost.StartAsync();
        var service = new ScriptedService();
        var game = online.StartGame(service);
        // The row lacks the class name and the dates that a readable record carries, while the
        // status is 200, so the failure arises in reading the answer and not in the request.
        service.Answer(ScriptedService.TopLists, 200, """{"results":[{"objectId":"a1","fields":{"score":1}}]}""");
        var view = OpenAfterGame(game, 10);
        Assert.Equal(["ランキングを読み込めませんでした"], Rows(game));
        // Showing the message is not enough: a query still counted as pending would leave the
        // board waiting.
        Assert.Equal(0, view.PendingQueries);

        // Drops the scripted list answer, so that from here on the save is what gets an unreadable
        // reply.
        service.Clear();
        // The body breaks off after a key, so the JSON reader itself fails; its message is where
        // the "LineNumber" in the log comes from.
        service.Answer(ScriptedService.Saves, 200, """{"objectId": """);
        view.Send();
        Settle(game);
        Assert.Equal("-----", Best(game));
        Assert.True(SendEnabled(game));
        Assert.Equal("送信できませんでした\nサーバーの応答を読み取れません (E900003)", view.statusText!.Text);
        // An answer that cannot be read may still have been a save: no second record is made after it.
        Assert.Equal(["POST"], service.RecordWrites("HiScore"));
        // The reader's detail is for the log; the player reads the short text.
        Assert.Contains(Drive.LogLines(game), static l => l.StartsWith("スコアの送信に失敗: ", StringComparison.Ordinal) && l.Contains("LineNumber", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Closing_during_a_send_and_sending_again_from_the_reopened_board_keeps_one_record()
    {
        await using var online = await OnlineHost.StartAsync();
        var service = new ScriptedService();
        var game = online.StartGame(service);
        var first = OpenAfterGame(game, 120);
        Assert.True(SendEnabled(game));
        // The gate has to be in place before Send, so that the first save is still unanswered
        // while the board closes and opens again.
        var gate = service.HoldNext(ScriptedService.Saves);
        first.Send();
        // Raised while the save of 120 is under way. That save keeps its 120, as the best score
        // further down shows, and the next Send takes 150.
        Score.score = 150;
        Drive.Click(game, first.closeButton!);
        game.Step(3);
        var reopened = View(game);
        Assert.NotSame(first, reopened);
        // The reopened view is a new object, yet it must know of the unanswered send; a second
        // send now could create a second record.
        Assert.False(SendEnabled(game));

        // Once released, the first save makes 120 the best score in the new view, and 150 beats
        // it, so sending is allowed again.
        gate.SetResult();
        Assert.True(OnlineHost.PumpUntil(game, () => Best(game) == "120"));
        Assert.True(SendEnabled(game));
        reopened.Send();
        Settle(game);

        Assert.Equal(["1 名無し 150"], Rows(game));
        // The POST created the record with 120 and the PUT changed that same record to 150; two
        // POSTs would mean two records for one player.
        Assert.Equal(["POST", "PUT"], service.RecordWrites("HiScore"));
        Assert.Equal(1, RecordCount(game));
    }

    /// <summary>
    /// The stored score is 1e308 in each case. As a plain number it shows as "1E+308"; as a time it
    /// cannot be represented and shows the error text, while the submitted 75.5 seconds show as
    /// "01:15.50"; with "N0" it becomes a digit string far wider than its label and is cut.
    /// </summary>
    [Theory]
    [InlineData(RankingScoreType.Number, "", "1E+308", "1E+308")]
    [InlineData(RankingScoreType.Time, "", "エラー", "01:15.50")]
    [InlineData(RankingScoreType.Number, "N0", "100,000,000…", "100,000,000…")]
    public async Task A_stored_score_of_any_size_shows_without_an_exception(RankingScoreType type, string format, string shown, string last)
    {
        await using var online = await OnlineHost.StartAsync();
        // The service takes no such number now; a record stored before, or another service, still holds one.
        var service = new ScriptedService();
        service.Answer(ScriptedService.Queries, 200,
            """{"results":[{"objectId":"big1","className":"HiScore","fields":{"objectId":"big1","name":"big","score":1e308},"createdAt":"2026-01-01T00:00:00Z","updatedAt":"2026-01-01T00:00:00Z"}]}""");
        var game = online.StartGame(service);
        // Must equal the objectId in the scripted answer, so that the huge score is shown as the
        // player's own best.
        game.World.Device.Prefs.SetString(DeviceKey, "big1");
        var board = BoardScene(game, new RankingSettings { scoreType = type, order = RankingOrder.Descending, customFormat = format });
        // A time board refuses plain numbers, so the time case submits a TimeSpan; the call must
        // return true before the labels are worth reading.
        Assert.True(type == RankingScoreType.Time ? board.SendScoreAndShowRanking(0, TimeSpan.FromSeconds(75.5)) : board.SendScoreAndShowRanking(0, 1e308));
        game.Step(2);
        Settle(game);
        // A text ending in "…" stands for any text that begins so and was cut to its label's width.
        foreach (var (expected, label) in new[] { (shown, View(game).bestScoreText!), (last, View(game).scoreText!) })
        {
            // For a cut text the ellipsis is dropped from the expectation and further digits and
            // commas may follow: "100,000,000…" accepts "100,000,000,000…". This keeps the test
            // independent of how many digits the font lets through.
            if (!expected.EndsWith('…')) Assert.Equal(expected, label.Text);
            else Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(expected[..^1]) + "[0-9,]*…$", label.Text);
            Assert.True(game.World.Ui.TextMeasure.LineWidth(label.Text, label.FontSize) <= label.Rect.Size.X);
        }
        // The list keeps the whole text; its cell shows what fits.
        Assert.StartsWith("1 big " + shown.TrimEnd('…'), Rows(game).Single(), StringComparison.Ordinal);
        if (type == RankingScoreType.Time)
        {
            Assert.Equal(last, View(game).scoreText!.Text);
            Assert.Contains("不正なデータが渡されました。[1E+308]", Drive.LogLines(game));
        }
    }

    [Fact]
    public async Task Long_names_are_cut_to_their_cell_markup_shows_as_text_and_messages_fill_the_list()
    {
        await using var online = await OnlineHost.StartAsync();
        var others = online.StartGame(freshDevice: true);
        // Twelve characters six times over give 72, enough to overflow the name cell.
        var longName = string.Concat(Enumerable.Repeat("名前ABCDEFGHIJ", 6));
        Save(others, longName, 500);
        Save(others, "<b>大</b>\nx", 400);
        var game = online.StartGame(freshDevice: true);
        var view = OpenAfterGame(game, 1);
        game.Step();

        var rows = view.Rows;
        var cut = rows[0].nameText!;
        Assert.EndsWith("…", cut.Text, StringComparison.Ordinal);
        // The shown text without its ellipsis must be a prefix of the full name, so the cut
        // removes characters from the end and changes none before it.
        Assert.StartsWith(cut.Text[..^1], longName, StringComparison.Ordinal);
        Assert.True(game.World.Ui.TextMeasure.LineWidth(cut.Text, cut.FontSize) <= cut.Rect.Size.X);
        Assert.Equal($"1 {longName} 500", rows[0].Content);
        // The line break becomes a space to keep the row on one line, while the tags stay readable
        // because rich text is off for this label.
        Assert.Equal("<b>大</b> x", rows[1].nameText!.Text);
        Assert.False(rows[1].nameText!.RichText);

        // Rows stay inside the list, in two columns.
        var list = view.listContent!.SceneObject.Get<UiRect>()!.ScreenRect;
        Assert.All(rows, r => Assert.True(list.Contains(r.nameText!.Rect.ScreenRect.Center)));

        // Nothing listens at this address, so the list holds a single message row in place of
        // records.
        var empty = online.StartGame(freshDevice: true, backend: OnlineHost.ClosedPort());
        var message = OpenAfterGame(empty, 1).Rows.Single();
        empty.Step();
        Assert.True(message.IsMessage);
        Assert.Equal(list.Width, message.SceneObject.Get<UiRect>()!.ScreenRect.Width, 1);
        Assert.True(message.messageText!.FontSize >= 24);
    }

    [Fact]
    public async Task A_plain_load_the_board_refuses_shows_no_earlier_submissions_score()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        // Board 0 takes times and board 1 keeps the default type, so a plain number suits board 1
        // and is refused by board 0.
        var board = BoardScene(game, new RankingSettings { scoreType = RankingScoreType.Time }, new RankingSettings { className = "Other" });
        // Comes first on purpose: it leaves 777 behind as an earlier submission that the refused
        // load could wrongly show.
        Assert.True(board.SendScoreAndShowRanking(1, 777));
        game.Step(2);
        Assert.Equal("777", View(game).scoreText!.Text);

        // The game's score goes to board 0, which takes times only: refused, and the view shows nothing of the 777.
        Score.score = 5;
        Drive.Open(game, "Ranking");
        Settle(game);
        Assert.Contains("スコアの型が違います。", Drive.LogLines(game));
        Assert.Null(View(game).Board);
        Assert.Equal("", View(game).scoreText!.Text);
        Assert.Empty(Rows(game));
    }

    [Fact]
    public async Task A_full_board_adds_nothing_to_a_steady_frame()
    {
        await using var online = await OnlineHost.StartAsync();
        var others = online.StartGame(freshDevice: true);
        for (var i = 1; i <= 30; i++) Save(others, new string('n', i * 2), i);
        var game = online.StartGame(freshDevice: true);
        OpenAfterGame(game, 1);
        // Lets first-time work such as building rows and filling caches finish before measuring,
        // as it would count as allocation.
        game.Step(30);

        // The counter belongs to the current thread, so there must be no await between the two
        // readings: the test could resume on another thread and compare unrelated numbers.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The limit is 16 UTF-16 units. In the first case the line break turns into a space and 2 + 1
    /// + 13 characters remain. In the second, "a" and eight emoji make 17 units; a cut at 16 would
    /// split the last pair, so seven emoji and 15 units stay. A short name passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("名前\nABCDEFGHIJKLMNOPQRSTUVWXYZ", "名前 ABCDEFGHIJKLM")]
    [InlineData("a🍣🍣🍣🍣🍣🍣🍣🍣", "a🍣🍣🍣🍣🍣🍣🍣")]
    [InlineData("かつお", "かつお")]
    public async Task The_name_field_takes_one_line_of_the_stored_name_within_its_limit(string stored, string shown)
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        var own = Save(game, stored, 10);
        game.World.Device.Prefs.SetString(DeviceKey, own.ObjectId);
        Assert.Equal(shown, OpenAfterGame(game, 5).nameField!.Text);
    }
}
