/*
 * Plays the ranking board's screen from opening to closing, with records kept by the service that
 * OnlineHost starts. A test puts a score in place, opens the board, lets Settle finish the look-up
 * and the list, then reads the view and perhaps sends. The identifier stored in the device's
 * preferences under DeviceKey ties a player to a record, so tests set it before opening and check
 * it after sending. Score.score is static and shared with other tests; the common collection keeps
 * xUnit from running those classes in parallel.
 */
using Koban.Engine;
using Koban.Game.Tests.Catch;
using Koban.Game.Tests.Online;
using Koban.Online;
using Koban.Online.Ranking;
using static Koban.Game.Tests.Ranking.RankingFixture;

namespace Koban.Game.Tests.Ranking;

/// <summary>The ranking board's screen against the real service: submissions, the own record, the top 30, sending and closing.</summary>
[Collection(CatchCollection.Name)]
public sealed class RankingBoardTests
{
    private static readonly RankingSettings s_descending = new() { order = RankingOrder.Descending };

    [Fact]
    public async Task First_submission_shows_no_record_sends_as_nameless_and_lists_the_players_row()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        // Set before the scene opens, because the board takes its score from here at that moment.
        Score.score = 250;
        Drive.Open(game, "Ranking");
        var view = View(game);
        Assert.Equal("ハイスコアランキング", view.captionText!.Text);
        Assert.Equal("250", view.scoreText!.Text);
        Assert.Contains(DeviceKey + "=", Drive.LogLines(game));
        // The loading row has to be read before Settle, which replaces it with the result.
        Assert.Equal(["読み込み中..."], Rows(game));
        Settle(game);
        Assert.Equal("-----", Best(game));
        Assert.True(SendEnabled(game));
        Assert.Equal(["まだ記録がありません"], Rows(game));
        Assert.Contains("データ取得 : 0件", Drive.LogLines(game));

        Drive.Click(game, view.sendButton!);
        // The button goes off at the click itself, before the save has finished, so a second click
        // cannot start another save.
        Assert.False(SendEnabled(game));
        Assert.Equal("送信中...", Best(game));
        Settle(game);
        var id = game.World.Device.Prefs.GetString(DeviceKey, "");
        Assert.NotEmpty(id);
        Assert.Equal("250", Best(game));
        Assert.Equal(["1 名無し 250"], Rows(game));
        // The recorded score is now 250 and so is the current one; a tie is no improvement, so the
        // button stays off.
        Assert.False(SendEnabled(game));

        // The next visit finds the record by its stored identifier and fills in its name.
        OpenAfterGame(game, 300);
        Assert.Contains(DeviceKey + "=" + id, Drive.LogLines(game));
        Assert.Equal("250", Best(game));
        Assert.Equal("名無し", View(game).nameField!.Text);
        Assert.Contains("登録済みスコア:250 今回スコア:300 ハイスコア更新:True", Drive.LogLines(game));
        View(game).nameField!.Text = "かつお";
        View(game).Send();
        Settle(game);
        // One row and an unchanged identifier show that the second send updated the record; a
        // newly created one would have left the 250 in the list as well.
        Assert.Equal(["1 かつお 300"], Rows(game));
        Assert.Equal(id, game.World.Device.Prefs.GetString(DeviceKey, ""));
    }

    /// <summary>
    /// The recorded score is 100 throughout. A tie is refused in both orders, 101 is better only
    /// when descending and 99 only when ascending.
    /// </summary>
    [Theory]
    [InlineData(RankingOrder.Descending, 100, false)]
    [InlineData(RankingOrder.Descending, 101, true)]
    [InlineData(RankingOrder.Descending, 99, false)]
    [InlineData(RankingOrder.Ascending, 100, false)]
    [InlineData(RankingOrder.Ascending, 99, true)]
    [InlineData(RankingOrder.Ascending, 101, false)]
    public async Task The_send_button_opens_only_for_a_strictly_better_score(RankingOrder order, double submitted, bool enabled)
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        // Saved through the same game that later opens the board, so the record belongs to this
        // installation. Its identifier must be in the preferences before the submission, since the
        // look-up starts from it.
        var own = Save(game, "me", 100);
        game.World.Device.Prefs.SetString(DeviceKey, own.ObjectId);
        var board = BoardScene(game, new RankingSettings { order = order });
        Assert.True(board.SendScoreAndShowRanking(0, submitted));
        game.Step(2);
        // The board's scene opens on top of the one already loaded, which makes two.
        Assert.Equal(2, game.World.Scenes.Loaded.Count);
        Settle(game);
        Assert.Equal("100", Best(game));
        Assert.Equal(enabled, SendEnabled(game));
        Assert.Contains($"登録済みスコア:100 今回スコア:{submitted} ハイスコア更新:{enabled}", Drive.LogLines(game));
    }

    [Theory]
    [InlineData(RankingOrder.Descending)]
    [InlineData(RankingOrder.Ascending)]
    public async Task The_top_list_holds_at_most_30_records_in_the_boards_order(RankingOrder order)
    {
        await using var online = await OnlineHost.StartAsync();
        var others = online.StartGame(freshDevice: true);
        // Writes 35 records scoring 10 to 350, five more than the list may hold, from a separate
        // installation so that the viewing game has no record of its own.
        for (var i = 1; i <= 35; i++) Save(others, "p" + i, i * 10);
        var game = online.StartGame(freshDevice: true);
        var board = BoardScene(game, new RankingSettings { order = order });
        // The 5 is submitted to the board but not sent to the service, so it must not turn up
        // among the rows.
        board.SendScoreAndShowRanking(0, 5);
        game.Step();
        Settle(game);
        var rows = Rows(game);
        Assert.Equal(30, rows.Count);
        // Descending expects p35 with 350 down to p6 with 60; ascending expects p1 with 10 up to
        // p30 with 300. The five records left out are therefore the worst ones in either order.
        var scores = order == RankingOrder.Descending ? Enumerable.Range(6, 30).Reverse() : Enumerable.Range(1, 30);
        Assert.Equal(scores.Select((s, i) => $"{i + 1} p{s} {s * 10}"), rows);
        Assert.Contains("データ取得 : 30件", Drive.LogLines(game));
    }

    [Fact]
    public async Task A_second_send_while_the_first_is_under_way_saves_nothing_more()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        OpenAfterGame(game, 60);
        View(game).Send();
        // No frame runs between the two calls, so the first save is still under way. If both were
        // saved, the list would hold two rows.
        View(game).Send();
        Settle(game);
        Assert.Equal(["1 名無し 60"], Rows(game));
    }

    [Fact]
    public async Task Saving_over_a_record_that_no_longer_exists_creates_a_new_one_and_stores_its_identifier()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        // An identifier that no record has. The look-up finds nothing, so the board behaves as for
        // a new player, and the successful save must replace this stale value.
        game.World.Device.Prefs.SetString(DeviceKey, "gone0000000000000000");
        OpenAfterGame(game, 40);
        Assert.Equal("-----", Best(game));
        Assert.True(SendEnabled(game));
        View(game).nameField!.Text = "kai";
        View(game).Send();
        Settle(game);
        var id = game.World.Device.Prefs.GetString(DeviceKey, "");
        Assert.NotEqual("gone0000000000000000", id);
        Assert.NotEmpty(id);
        Assert.Equal(["1 kai 40"], Rows(game));
        Assert.Equal("40", Best(game));
    }

    /// <summary>
    /// Without a record of their own the player's save and its retry are both creations. With one,
    /// the first attempt updates it and the retry creates.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "POST", "POST" })]
    [InlineData(true, new[] { "PUT", "POST" })]
    public async Task A_refused_save_is_tried_once_more_as_a_new_record_and_a_second_refusal_keeps_the_players_record(bool ownRecord, string[] writes)
    {
        await using var online = await OnlineHost.StartAsync();
        // No rule is added, so requests pass through to the service; the handler serves here to
        // record which writes were made.
        var requests = new ScriptedService();
        var game = online.StartGame(requests);
        var own = ownRecord ? Save(game, "me", 10) : null;
        if (own is not null) game.World.Device.Prefs.SetString(DeviceKey, own.ObjectId);
        OpenAfterGame(game, 70);
        Assert.Equal(ownRecord ? "10" : "-----", Best(game));
        var name = View(game).nameField!;
        // The character limit is lifted first, so that the field takes the 600 characters whole
        // and the service gets to refuse them.
        name.CharacterLimit = 0;
        // Longer than the service takes: both saves are refused.
        name.Text = new string('x', 600);
        // Save may already have written a record through the same handler, so the writes made so
        // far are skipped in the comparison.
        var before = requests.RecordWrites("HiScore").Count;
        View(game).Send();
        Settle(game);
        Assert.Equal(writes, requests.RecordWrites("HiScore").Skip(before));
        Assert.Equal(ownRecord ? "10" : "-----", Best(game));
        Assert.True(SendEnabled(game));
        // The retry was a creation, yet the stored identifier is unchanged: it may be replaced
        // only after a save succeeds, or the player would lose the link to the old record.
        Assert.Equal(own?.ObjectId ?? "", game.World.Device.Prefs.GetString(DeviceKey, ""));
        Assert.Contains(Drive.LogLines(game), l => l.StartsWith("スコアの送信に失敗: ", StringComparison.Ordinal));

        // The next send goes to the same record as before.
        name.Text = "ok";
        View(game).Send();
        Settle(game);
        Assert.Equal(["1 ok 70"], Rows(game));
        // The last write is of the same kind as the first attempt, so the failed retry did not
        // turn an update into a creation.
        Assert.Equal(writes[0], requests.RecordWrites("HiScore")[^1]);
        if (own is not null) Assert.Equal(own.ObjectId, game.World.Device.Prefs.GetString(DeviceKey, ""));
    }

    [Fact]
    public async Task Another_installations_record_is_never_overwritten_the_send_goes_to_a_new_record()
    {
        await using var online = await OnlineHost.StartAsync();
        var other = online.StartGame(freshDevice: true);
        var theirs = Save(other, "them", 10);
        var game = online.StartGame(freshDevice: true);
        // Points this device at a record that another installation created. Knowing the identifier
        // must not be enough to write to it.
        game.World.Device.Prefs.SetString(DeviceKey, theirs.ObjectId);
        OpenAfterGame(game, 500);
        Assert.True(SendEnabled(game));
        View(game).nameField!.Text = "mine";
        View(game).Send();
        Settle(game);
        Assert.NotEqual(theirs.ObjectId, game.World.Device.Prefs.GetString(DeviceKey, ""));
        // Both rows remain and the 10 is untouched, so the send created a record and left the
        // other one as it was.
        Assert.Equal(["1 mine 500", "2 them 10"], Rows(game));
    }

    [Fact]
    public async Task Closing_unloads_the_board_and_reopens_it_with_the_current_score()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        OpenAfterGame(game, 120);
        var first = View(game);
        // Changed while the board is open, so that the reopened view can show whether it kept the
        // old 120 or read the score again.
        Score.score = 5400;
        Drive.Click(game, first.closeButton!);
        // Switched off at the click, so a second click cannot close the board again while it is
        // being unloaded.
        Assert.False(first.closeButton!.Interactable);
        game.Step();
        Assert.False(first.IsAlive());
        // The view has to be fetched again, because the first one died with its scene.
        var reopened = View(game);
        Assert.Equal("5400", reopened.scoreText!.Text);
        Assert.Equal(5400, Drive.Find<RankingBoard>(game).LastScore);
        // Reopening must leave one ranking scene and one board; a leftover from before would make
        // either check fail.
        Assert.Single(game.World.Scenes.Loaded, s => s.Name == "Ranking");
        Assert.Single(game.World.FindAll<RankingBoard>());
        Settle(game);
        Assert.True(reopened.closeButton!.Interactable);
    }

    [Fact]
    public async Task The_ranking_component_submits_100_and_opens_the_board_on_top()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        // A decoy: the component submits its own 100, so a 7 on the screen would mean that the
        // score was read from here.
        Score.score = 7;
        BoardScene(game, s_descending);
        // This replaces the base scene, yet the submission still finds the board, which therefore
        // outlives the scene it came with.
        game.Load("Sample", s => s.CreateObject("ranking").Add<ranking>());
        game.Step(3);
        Assert.Equal(["Sample", "Ranking"], game.World.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("100", View(game).scoreText!.Text);
    }

    [Fact]
    public async Task An_unreadable_score_shows_as_an_error_with_a_warning()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        // The score is stored as text, so it can be looked up but not read as a number. The best
        // score and the row both show the error text, and sending stays open so that the player
        // can replace it.
        var own = Save(game, "odd", "many");
        game.World.Device.Prefs.SetString(DeviceKey, own.ObjectId);
        OpenAfterGame(game, 3);
        Assert.Equal("エラー", Best(game));
        Assert.Equal(["1 odd エラー"], Rows(game));
        Assert.Contains("不正なデータが渡されました。[many]", Drive.LogLines(game));
        Assert.True(SendEnabled(game));
    }

    [Fact]
    public async Task With_the_service_unreachable_the_board_shows_unavailable_and_sends_nothing_over_a_stored_record()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true, backend: OnlineHost.ClosedPort());
        // With an identifier stored, the board has to ask the service for the recorded score. A
        // failed look-up is not the same as finding no record, so the best score keeps its loading
        // text and does not turn to dashes.
        game.World.Device.Prefs.SetString(DeviceKey, "kept0000000000000000");
        Score.score = 80;
        Drive.Open(game, "Ranking");
        Settle(game);
        Assert.Equal("取得中...", Best(game));
        Assert.Equal(["ランキングを読み込めませんでした"], Rows(game));
        Assert.Equal("The ranking could not be loaded (E900001)", View(game).Rows[0].messageSubText!.Text);
        // Whether 80 beats the recorded score is unknown: sending stays off (it used to be on, and a send overwrote the record).
        Assert.False(SendEnabled(game));
        Assert.Equal("登録済みのスコアを確認できません\nサーバーに接続できません (E900001)", View(game).statusText!.Text);
        // Called directly, past the disabled button, to show that the refusal lies in Send itself.
        // The identifier stays and no failure is logged, since no save was tried.
        View(game).Send();
        Settle(game);
        Assert.Equal("取得中...", Best(game));
        Assert.Equal("kept0000000000000000", game.World.Device.Prefs.GetString(DeviceKey, ""));
        Assert.DoesNotContain(Drive.LogLines(game), l => l.StartsWith("スコアの送信に失敗: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task With_the_service_unreachable_a_first_send_fails_with_a_short_text_and_stores_nothing()
    {
        await using var online = await OnlineHost.StartAsync();
        // Nothing is stored on this device, so there is no record to overwrite: the board shows
        // dashes and allows the send even though the list could not be loaded.
        var game = online.StartGame(freshDevice: true, backend: OnlineHost.ClosedPort());
        Score.score = 80;
        Drive.Open(game, "Ranking");
        var frame = game.World.Clock.FrameCount;
        Settle(game);
        Assert.Equal("-----", Best(game));
        Assert.True(SendEnabled(game));
        View(game).Send();
        Settle(game);
        // The frame counter has moved on by more than two, so frames kept running while the
        // requests were failing.
        Assert.True(game.World.Clock.FrameCount > frame + 2);
        Assert.Equal("-----", Best(game));
        Assert.True(SendEnabled(game));
        Assert.Equal("送信できませんでした\nサーバーに接続できません (E900001)", View(game).statusText!.Text);
        // The empty text is the default passed to GetString, so a failed first send left no
        // identifier behind.
        Assert.Equal("", game.World.Device.Prefs.GetString(DeviceKey, ""));
        Assert.Contains(Drive.LogLines(game), l => l.StartsWith("スコアの送信に失敗: ", StringComparison.Ordinal));
    }
}
