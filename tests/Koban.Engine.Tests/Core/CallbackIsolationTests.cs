/*
 * Failing callbacks of many kinds are provoked, and the log, the error count and a healthy
 * component are checked afterwards. Arrange sets up one failure by kind and returns the exact log
 * line expected, while Faulty throws from whichever route its mode selects. The hosts are made
 * with rethrowErrors off, since the tests need the error logged and the stepping to go on. Setup
 * comes first and the steps follow, because the failures are meant to happen while the world runs.
 */
using System.Collections;
using System.Numerics;
using Koban.Engine.Physics;
using Koban.Engine.Testing;
using Koban.Engine.Tests.Physics;
using Koban.Engine.UI;

namespace Koban.Engine.Tests.Core;

/// <summary>Every callback the engine raises is isolated: a throwing one is logged with its component and name, the frame goes on.</summary>
public class CallbackIsolationTests
{
    /// <summary>
    /// Its count shows whether frames kept running: a step cut short before OnFrame would leave it
    /// behind the number of steps.
    /// </summary>
    private sealed class Counter : Component
    {
        public int frames;

        protected internal override void OnFrame() => frames++;
    }

    private sealed class Faulty : Component
    {
        /// <summary>
        /// Read once in OnStarted, so it must be set before the component starts. Arrange can still
        /// set it right after Add. Null selects no route, which leaves the collision callback as
        /// the only one that throws.
        /// </summary>
        public string? mode;

        public void Explode() => throw new InvalidOperationException("boom");

        private IEnumerator Spin()
        {
            // The routine gives way once before it throws, so the failure comes from a resumed
            // routine and not from the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("boom");
        }

        protected internal override void OnStarted()
        {
            switch (mode)
            {
                case "invoke":
                    InvokeLater(nameof(Explode), 0f);
                    break;
                case "routine":
                    StartRoutine(Spin());
                    break;
                case "posted":
                    // The method itself is posted, not a lambda, which lets the log name both the
                    // component and Faulty.Explode.
                    World.MainThread.Post(Explode);
                    break;
            }
        }

        protected internal override void OnCollisionBegin(Collision collision) => Explode();
    }

    /// <summary>Builds a scene in which one callback of <paramref name="kind"/> throws; returns the line it should log.</summary>
    private static string Arrange(TestHost host, string kind)
    {
        // The names given to the objects here come back in the returned lines, so an object and
        // its line have to be changed together.
        var w = host.World;
        switch (kind)
        {
            case "click":
                {
                    var root = w.CreateObject("Canvas").Add<UiRoot>();
                    var button = w.CreateObject("Go", root.Transform).Add<UiButton>();
                    button.SceneObject.Add<UiImage>();
                    button.Clicked.Add(() => throw new InvalidOperationException("boom"));
                    // The click is not raised directly. The button is selected and the submit
                    // button pressed, so the next step's UI handling raises Clicked.
                    w.Ui.Selected = button.SceneObject;
                    host.Input.PressButton(UiSystem.SubmitButton);
                    return "Go (UiButton): Clicked listener failed: InvalidOperationException: boom";
                }
            case "slider":
                {
                    var slider = w.CreateObject("Volume").Add<UiSlider>();
                    slider.ValueChanged.Add(_ => throw new InvalidOperationException("boom"));
                    // Posting the change moves it into a step, so the listener throws while the
                    // world is running and not here in the setup. The toggle and text cases do the
                    // same.
                    w.MainThread.Post(() => slider.Value = 0.5f);
                    return "Volume (UiSlider): ValueChanged listener failed: InvalidOperationException: boom";
                }
            case "toggle":
                {
                    var toggle = w.CreateObject("Sound").Add<UiToggle>();
                    toggle.ValueChanged.Add(_ => throw new InvalidOperationException("boom"));
                    w.MainThread.Post(() => toggle.IsOn = false);
                    return "Sound (UiToggle): ValueChanged listener failed: InvalidOperationException: boom";
                }
            case "text":
                {
                    var field = w.CreateObject("Name").Add<UiTextInput>();
                    field.ValueChanged.Add(_ => throw new InvalidOperationException("boom"));
                    w.MainThread.Post(() => field.Text = "koban");
                    return "Name (UiTextInput): ValueChanged listener failed: InvalidOperationException: boom";
                }
            case "contact":
                {
                    var box = Shapes.Box(w, Vector3.Zero, Vector3.One, name: "Crate");
                    box.SceneObject.Add<KinematicBody>();
                    box.SceneObject.Add<Faulty>();
                    // The boxes sit half a unit apart and so overlap from the start, which makes
                    // the contact begin without any movement. Only the crate carries Faulty, so
                    // one contact logs one error.
                    Shapes.Box(w, new Vector3(0.5f, 0, 0), Vector3.One, name: "Wall");
                    return "Crate (Faulty): OnCollisionBegin failed: InvalidOperationException: boom";
                }
            default:
                // The remaining kinds double as Faulty modes. A kind that Faulty doesn't know
                // would throw nothing, and the test would then fail on its error count.
                w.CreateObject("Trap").Add<Faulty>().mode = kind;
                // The wording depends on the route: an invoked method is logged by its name, a
                // routine by the name of its iterator method, and a posted callback by type and
                // method.
                return kind switch
                {
                    "invoke" => "Trap (Faulty): Explode failed: InvalidOperationException: boom",
                    "routine" => "Trap (Faulty): routine Spin failed: InvalidOperationException: boom",
                    _ => "Trap (Faulty): posted Faulty.Explode failed: InvalidOperationException: boom",
                };
        }
    }

    [Theory]
    [InlineData("click")]
    [InlineData("slider")]
    [InlineData("toggle")]
    [InlineData("text")]
    [InlineData("invoke")]
    [InlineData("routine")]
    [InlineData("posted")]
    [InlineData("contact")]
    public void A_throwing_callback_is_logged_with_its_component_and_the_frames_go_on(string kind)
    {
        using var host = new TestHost(rethrowErrors: false);
        host.Load("Test", _ => { });
        var counter = host.Add<Counter>("counter");
        var line = Arrange(host, kind);

        // Four steps leave room for the failures that come late, such as the routine, which throws
        // only after its first yield.
        host.Step(4);

        // All four frames must have reached the counter, also the one in which the callback threw.
        Assert.Equal(4, counter.frames);
        // Exactly one error: the failure is neither logged twice nor repeated in later frames.
        Assert.Equal(1, host.World.ErrorCount);
        Assert.Contains((LogLevel.Error, line), host.World.Log.Entries);
    }

    [Fact]
    public void The_other_listeners_of_a_throwing_one_still_run()
    {
        using var host = new TestHost(rethrowErrors: false);
        var button = host.Add<UiButton>("Go");
        var calls = new List<int>();
        button.Clicked.Add(() => calls.Add(1));
        button.Clicked.Add(() => throw new InvalidOperationException("boom"));
        button.Clicked.Add(() => calls.Add(3));
        host.World.Ui.Selected = button.SceneObject;
        host.Input.PressButton(UiSystem.SubmitButton);

        host.Step();

        // The failing handler stands between two good ones, so 3 shows that the raise went on
        // after the exception.
        Assert.Equal([1, 3], calls);
    }

    [Fact]
    public void A_throwing_scene_builder_is_logged_and_the_objects_built_so_far_run()
    {
        using var host = new TestHost(rethrowErrors: false);
        host.World.Scenes.Register("Broken", scene =>
        {
            // The counter is created before the throw. It has to survive and run from the first
            // step, which is why it reaches 3 in three steps.
            scene.CreateObject("first").Add<Counter>();
            throw new InvalidOperationException("boom");
        });
        host.World.Scenes.Load("Broken");

        host.Step(3);

        // The scene becomes the active one although its builder failed; nothing is rolled back.
        Assert.Equal("Broken", host.World.Scenes.Active!.Name);
        Assert.Equal(3, host.World.FindFirst<Counter>()!.frames);
        Assert.Contains((LogLevel.Error, "scene 'Broken': builder failed: InvalidOperationException: boom"), host.World.Log.Entries);
    }
}
