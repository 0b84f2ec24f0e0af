/*
 * Tests what a contact between an item and the paddle does, in small scenes put together by hand.
 * Build makes the usual one, with the item already overlapping the paddle and the clock stopped,
 * so that a single step delivers the contact. The tests then read whether the item is alive, the
 * static Score.score and the paddle's scale. The last two tests lay out their own scenes, one with
 * an item that has to travel and one for HitPlaySound.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Testing;

namespace Koban.Game.Tests.Catch;

/// <summary>
/// Test classes of one collection do not run in parallel, which matters here because Score.score is
/// static and shared by all of them.
/// </summary>
[Collection(CatchCollection.Name)]
public class CatchTests
{
    private static readonly Vector3 s_paddleAt = new(0f, 0f, -10f);

    /// <summary>
    /// Item is held as a plain Component because its type comes from the Kind at run time. Score is
    /// null when the scene was built without one.
    /// </summary>
    private sealed record Setup(SceneObject Paddle, Component Item, Score? Score);

    /// <summary>A paddle and one item of <paramref name="kind"/> already touching it; frozen time keeps both in place.</summary>
    private static Setup Build(TestHost host, Kind kind, Vector3 paddleScale, bool withScore = true, string paddleTag = "Paddle")
    {
        // Filled in by the load callback, which has to have run by the time Load returns.
        Setup setup = null!;
        host.Load("MainScene", scene =>
        {
            var paddle = CatchFixture.Paddle(scene, s_paddleAt, paddleScale, paddleTag);
            var itemObject = CatchFixture.Solid(scene.CreateObject(kind.Item.Name));
            itemObject.Transform.Position = s_paddleAt + new Vector3(0.5f, 0f, 0.6f);
            var item = itemObject.Add(kind.Item);
            var score = withScore ? scene.CreateObject("Score").Add<Score>() : null;
            setup = new Setup(paddle, item, score);
        });
        // Contacts are still reported while the time scale is 0; only movement stops, so the item
        // cannot drift off the paddle between steps.
        host.World.Clock.TimeScale = 0f;
        return setup;
    }

    /// <summary>
    /// Pairs every scoring kind with four widths around the limit: 0.999 is just narrow enough to
    /// be restored, while 1 and 1.5 must stay as they are.
    /// </summary>
    public static TheoryData<string, float> ScoringKindsAndScales()
    {
        var data = new TheoryData<string, float>();
        foreach (var name in Kinds.Scoring)
            foreach (var scaleX in new[] { 0.5f, 0.999f, 1f, 1.5f })
                data.Add(name, scaleX);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScoringKindsAndScales))]
    public void A_catch_removes_the_item_adds_its_points_and_gives_a_shrunken_paddle_its_size_back(string name, float scaleX)
    {
        var kind = Kinds.ByName[name];
        using var host = CatchFixture.NewHost();
        // Y and Z differ from 1 on purpose: a width of 0.999 must end as (1, 1, 1), while a width
        // of 1 must keep (1, 0.7, 2).
        var scale = new Vector3(scaleX, 0.7f, 2f);
        var s = Build(host, kind, scale);

        host.Step();

        Assert.False(s.Item.IsAlive());
        Assert.Equal(kind.Points, Score.score);
        Assert.Equal(scaleX < 1f ? Vector3.One : scale, s.Paddle.Transform.LocalScale);
        // Still touching the paddle in later frames changes nothing: the item is gone.
        host.Step(3);
        Assert.Equal(kind.Points, Score.score);
    }

    [Fact]
    public void Scores_go_below_zero_without_limit()
    {
        using var host = CatchFixture.NewHost();
        var s = Build(host, Kinds.ByName[nameof(kisi)], Vector3.One);
        host.Step();
        Assert.Equal(-10000, Score.score);

        // Each ryu takes 40000 and is caught in its own step: -10000 - 3 × 40000 = -130000.
        for (var i = 0; i < 3; i++)
        {
            var ryuObject = CatchFixture.Solid(host.World.CreateObject("ryu"));
            ryuObject.Transform.Position = s_paddleAt;
            ryuObject.Add<ryu>();
            host.Step();
        }

        Assert.Equal(-130000, Score.score);
    }

    [Fact]
    public void A_caught_pot_only_goes_away()
    {
        using var host = CatchFixture.NewHost();
        var s = Build(host, Kinds.ByName[nameof(zunabeScripts)], new Vector3(0.5f, 1f, 1f));
        // The pot is switched off for one step, so that the score already stands at 300 when the
        // contact comes. From zero, a pot that wiped the score would go unnoticed.
        s.Item.SceneObject.SetActive(false);
        host.Step();
        s.Score!.AddPoint(300);
        s.Item.SceneObject.SetActive(true);

        host.Step();

        Assert.False(s.Item.IsAlive());
        Assert.Equal(300, Score.score);
        Assert.Equal(new Vector3(0.5f, 1f, 1f), s.Paddle.Transform.LocalScale);
    }

    [Theory]
    [MemberData(nameof(Kinds.All), MemberType = typeof(Kinds))]
    public void Touching_anything_but_the_paddle_does_nothing(string name)
    {
        using var host = CatchFixture.NewHost();
        var s = Build(host, Kinds.ByName[name], new Vector3(0.5f, 1f, 1f), paddleTag: "Untagged");

        host.Step(2);

        Assert.True(s.Item.IsAlive());
        Assert.Equal(0, Score.score);
        Assert.Equal(new Vector3(0.5f, 1f, 1f), s.Paddle.Transform.LocalScale);
        // The pair is in contact all the same, so it is the paddle's tag that keeps the item from
        // acting, not a missed touch.
        Assert.Equal(1, host.World.Physics.TouchingPairCount);
    }

    [Fact]
    public void Without_a_score_a_catch_still_removes_the_item_and_resets_the_paddle()
    {
        using var host = CatchFixture.NewHost();
        // Set before the scene is built; with no Score component in it, nothing may change this
        // value.
        Score.score = 55;
        var s = Build(host, Kinds.ByName[nameof(neko)], new Vector3(0.5f, 1f, 1f), withScore: false);

        host.Step();

        Assert.False(s.Item.IsAlive());
        Assert.Equal(Vector3.One, s.Paddle.Transform.LocalScale);
        Assert.Equal(55, Score.score);
    }

    [Fact]
    public void An_item_falling_onto_the_paddle_is_caught_once()
    {
        using var host = CatchFixture.NewHost();
        Component item = null!;
        host.Load("MainScene", scene =>
        {
            CatchFixture.Paddle(scene, s_paddleAt, Vector3.One);
            scene.CreateObject("Score").Add<Score>();
            var o = CatchFixture.Solid(scene.CreateObject("koban"));
            // Starts 8 units in front of the paddle with the clock running, so the catch comes
            // from the item's own movement.
            o.Transform.Position = s_paddleAt + new Vector3(1f, 0f, 8f);
            item = o.Add<koban>();
        });

        Assert.True(host.StepUntil(() => !item.IsAlive(), 60));

        Assert.Equal(1000, Score.score);
        host.Step(60);
        // A missed coin ends the game, so still being on MainScene a further 60 steps later shows
        // that the caught one does not count as missed.
        Assert.True(CatchFixture.Showing(host.World, "MainScene"));
    }

    [Fact]
    public void HitPlaySound_plays_its_clip_at_its_position_on_every_new_contact()
    {
        using var host = CatchFixture.NewHost();
        // 4800 samples at 48000 a second make a tenth of a second of sound.
        var clip = AudioClip.Create("tick", 4800, 1, 48000, i => MathF.Sin(i * 0.05f));
        SceneObject mover = null!;
        host.Load("MainScene", scene =>
        {
            CatchFixture.Paddle(scene, s_paddleAt, Vector3.One, tag: "Untagged");
            mover = CatchFixture.Solid(scene.CreateObject("Mover"));
            mover.Transform.Position = s_paddleAt + new Vector3(0.5f, 0f, 0.6f);
            mover.Add<HitPlaySound>().sound = clip;
            var silent = CatchFixture.Solid(scene.CreateObject("Silent"));
            silent.Transform.Position = s_paddleAt - new Vector3(0.5f, 0f, 0.6f);
            // Touches the paddle too but has no clip, so it must add no source to the count below.
            silent.Add<HitPlaySound>();
        });

        // The contact lasts through all three steps, yet only its beginning may play the clip.
        host.Step(3);
        var played = OneShots(host.World);
        Assert.Single(played);
        Assert.Same(clip, played[0].Clip);
        Assert.Equal(mover.Transform.Position, played[0].Transform.Position);
        Assert.Equal(1f, played[0].Volume);

        // Moving away for one step ends the contact, so the return counts as a new one and plays a
        // second time.
        mover.Transform.Position += new Vector3(0f, 0f, 5f);
        host.Step();
        mover.Transform.Position -= new Vector3(0f, 0f, 5f);
        host.Step();
        Assert.Equal(2, OneShots(host.World).Count(s => s.Clip == clip));
    }

    /// <summary>
    /// Returns every AudioSource in the world, which equals the played sounds only because the
    /// test's scene adds no source of its own.
    /// </summary>
    private static List<AudioSource> OneShots(World world) => world.FindAll<AudioSource>();
}
