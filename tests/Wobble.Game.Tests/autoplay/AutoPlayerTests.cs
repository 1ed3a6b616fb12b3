/*
 * Runs the autoplayer on small courses built by BotCourse and checks what it does with traps,
 * fruit, award blocks, doors, the menu and the result screen. In most tests BotCourse.Play lets
 * the bot set the input before each frame, and StandInGame records what was eaten, what killed the
 * character and which door was reached. Further tests compare whole runs for repeatability by seed
 * and skill, and take snapshots to show that deciding leaves the scene unchanged. The long round
 * test adds StandInScreens, so that play goes on through menus and result screens.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Autoplay;
using Wobble.Game.Level;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Autoplay;

public sealed class AutoPlayerTests
{
    [Fact]
    public void ItSteersThroughASlalomOfTrapsAndEatsTheGrowingFruit()
    {
        using var course = new BotCourse();
        // This trap covers x from -2.6 to 0.6 and the offset stops at -2.5, so the way past is on
        // the right, by the growing fruit at 1.8. The trap at z 28 mirrors it, which forces a full
        // change of side.
        course.Trap(-1f, 15, 3.2f);
        course.Fruit(1.8f, 15, 0.2f);
        course.Trap(1f, 28, 3.2f);
        course.Fruit(-1.8f, 28, 0.2f);
        course.Fruit(-1.8f, 40, -0.2f);
        course.Fruit(1.5f, 40, 0.2f);
        course.Trap(0f, 52, 2.4f);
        course.Fruit(-2f, 52, 0.2f);
        var bot = new AutoPlayer(1f, seed: 5);

        // At most 900 frames, 15 seconds of play; Play stops sooner when the run ends.
        course.Play(bot, 60 * 15);

        Assert.Null(course.Game.Killer);
        Assert.True(course.Follower.AtEnd, "the run did not reach the end of the path");
        Assert.DoesNotContain("shrink", course.Game.Eaten);
        Assert.True(course.Game.Eaten.Count >= 3, $"ate only {course.Game.Eaten.Count} of the four growing fruits");
    }

    [Fact]
    public void AtFullThicknessItCrushesTheAwardBlocksItAvoidedBefore()
    {
        using var thin = new BotCourse();
        // The block covers x from -0.75 to 0.75, across the starting line, so the thin character
        // has to steer away from it.
        thin.Award(0f, 20, 1.5f, 5);
        var bot = new AutoPlayer(1f, seed: 1);
        thin.Play(bot, 60 * 12);
        Assert.Null(thin.Game.Killer);
        Assert.DoesNotContain("crush", thin.Game.Eaten);

        using var full = new BotCourse();
        // Contact crushes a block at maximum thickness and kills below it, so this one value turns
        // the same obstacle from a danger into a prize.
        full.Player.CurThickening = full.Player.MaxThickening;
        full.Award(-1.5f, 20, 1f, 5);
        full.Play(new AutoPlayer(1f, seed: 1), 60 * 12);
        Assert.Equal(["crush"], full.Game.Eaten);
    }

    [Fact]
    public void ItAimsForTheBestDoorItCanReach()
    {
        using var course = new BotCourse();
        // The doors cover x from -2.5 to -1.1, -0.7 to 0.7 and 1.1 to 2.5. They do not overlap, so
        // the multiple shows which door the bot chose.
        course.Door(-1.8f, 40, 1.4f, 2);
        course.Door(0f, 40, 1.4f, 5);
        course.Door(1.8f, 40, 1.4f, 3);

        // The best door right behind a trap that spans its lane cannot be reached (no room to
        // slip round the trap and back in): the next best can.
        course.Trap(0f, 39, 1.2f);
        course.Play(new AutoPlayer(1f, seed: 2), 60 * 10);

        Assert.Null(course.Game.Killer);
        Assert.Equal(3f, course.Game.DoorMultiple);
    }

    [Fact]
    public void OnTheMenuItTapsTheSteeringSurfaceToStart()
    {
        using var course = new BotCourse();
        // The fixture leaves its constructor already running, so the phase and the character's
        // state are both put back to the menu before the view is added.
        course.Control.Enter(RunPhase.Menu);
        course.Player.curState = Player.State.Idle;
        new Node("MainView").AddComponent<MainView>();
        var bot = new AutoPlayer(1f, seed: 1);

        course.Play(bot, 3);

        // One press and a raised pointer after three frames mean a tap, not a hold that would
        // carry over into steering.
        Assert.Equal(1, course.Presses.Count);
        Assert.False(bot.Pointer.Down);
    }

    [Theory]
    [InlineData(1, Player.State.Victory, "NextButton")]
    [InlineData(2, Player.State.Victory, "RetryButton")]
    public void OnTheResultScreenItPressesNextAfterAWinAndRetryAfterAFailure(int outcome, Player.State state, string expected)
    {
        using var course = new BotCourse();
        // Both cases use the Victory state, because a run can reach a door and still fail. What
        // tells them apart is the control's state: 1 for the win, 2 for the failure.
        course.Player.curState = state;
        var pressed = new List<string>();
        // The screen goes under the canvas that holds the steering surface, so its buttons are
        // laid out in the same screen space.
        var screen = new Node("ResultView", course.Drag.Node.Parent!);
        var view = screen.AddComponent<ResultView>();
        var control = screen.AddComponent<ResultControl>();
        control.state = outcome;
        control.SucessBotton = Group(screen, "Sucess", pressed, ("NextButton", 100), ("RetryButton", 300));
        control.FailBotton = Group(screen, "Fail", pressed, ("ReliveButton", 100), ("RetryButton", 300));
        (outcome == 1 ? control.FailBotton : control.SucessBotton).SetActive(false);
        var bot = new AutoPlayer(1f, seed: 1);

        course.Play(bot, 20);
        // With canPress still false, twenty frames must pass without a click: the bot has to wait
        // for the screen to accept input.
        Assert.Empty(pressed);

        view.canPress = true;
        course.Play(bot, 20);
        // Exactly one entry, so the bot neither repeats the click within twenty frames nor touches
        // another button.
        Assert.Equal([expected], pressed);
    }

    [Fact]
    public void ItReachesTheGameOnlyThroughTheHostsInput()
    {
        using var course = new BotCourse();
        course.Trap(0f, 12, 2f);
        course.Fruit(1.5f, 12, 0.3f);
        // At height 6 the block's underside is at 5.5, above the limit of 2 in the contact test,
        // so it hangs over the course without touching the character.
        course.Award(1.5f, 30, 1f, 5, height: 6f);
        course.Door(0f, 60, 5f, 4);
        var bot = new AutoPlayer(0.5f, seed: 9);
        var downs = 0;
        for (var frame = 0; frame < 400; frame++)
        {
            if (frame == 200)
            {
                // The menu and the result screen too.
                new Node("MainView").AddComponent<MainView>();
                course.Control.Enter(RunPhase.Menu);
            }

            // Decide may read the scene but not write to it. The snapshots enclose that call
            // alone, because BeforeFrame and Step are expected to change things.
            var before = Snapshot.Of(course.World);
            bot.Decide(course.World);
            Assert.Equal(before, Snapshot.Of(course.World));

            ((IHostService)bot).BeforeFrame(course.World);
            downs += course.World.Input.PendingPointer.Down ? 1 : 0;
            course.World.Step(BotCourse.Frame);
        }

        // Guards against an empty pass: a bot that never acted would also leave the snapshots
        // equal.
        Assert.True(downs > 100, "the bot never held the pointer");
    }

    [Fact]
    public void TheSameSeedPlaysTheSameAndAWeakBotPlaysWorse()
    {
        static (string Eaten, string? Killer, float Offset) Play(float skill, int seed)
        {
            using var course = new BotCourse(120f);
            // The step of 9 makes z alternate between even and odd (10, 19, 28), so the safe side
            // flips at each trap. At z 10 the trap covers x from -2.5 to 0.1, the growing fruit
            // lies at 1.9, and the shrinking one follows at z 14 near the middle.
            for (var z = 10; z < 110; z += 9)
            {
                var side = z % 2 == 0 ? 1f : -1f;
                course.Trap(-side * 1.2f, z, 2.6f);
                course.Fruit(side * 1.9f, z, 0.1f);
                course.Fruit(-side * 0.2f, z + 4, -0.1f);
            }

            course.Play(new AutoPlayer(skill, seed), 60 * 20);
            return (string.Join(",", course.Game.Eaten), course.Game.Killer, course.Drag.Offx);
        }

        // The tuples compare the final offset as an exact float, so even a tiny difference in
        // steering between two runs of one seed fails here.
        Assert.Equal(Play(0.3f, 4), Play(0.3f, 4));
        var strong = Play(1f, 4);
        Assert.Null(strong.Killer);
        // One worse run among the four seeds is enough, since a bot without skill may still get
        // lucky on some of them.
        var weak = Enumerable.Range(0, 4).Select(seed => Play(0f, seed)).ToList();
        Assert.Contains(weak, w => w.Killer is not null || w.Eaten.Length < strong.Eaten.Length);
    }

    [Fact]
    public void AtFullSkillEachSeedPlaysItsOwnSafeLine()
    {
        static (string? Killer, bool AtEnd, string Line) Play(int seed)
        {
            using var course = new BotCourse(100f);
            for (var z = 12; z < 90; z += 13)
            {
                var side = z % 2 == 0 ? 1f : -1f;
                course.Trap(side * 1.6f, z, 1.8f);
                course.Fruit(-side * 1.2f, z + 6, 0.1f);
            }

            var observer = new RunObserver();
            // The fixture starts in Run, so the observer is first shown the ready-go state that
            // comes before a run. Assert.Single below then expects exactly one recorded run.
            course.Player.curState = Player.State.ReadyGO;
            observer.Observe(course.World);
            course.Player.curState = Player.State.Run;
            course.Play(new AutoPlayer(1f, seed), 60 * 15, observer);
            return (course.Game.Killer, course.Follower.AtEnd, Assert.Single(observer.Runs).Line);
        }

        var runs = Enumerable.Range(1, 5).Select(Play).ToList();

        Assert.All(runs, run => Assert.Equal((null, true), (run.Killer, run.AtEnd)));
        Assert.Equal(runs.Count, runs.Select(r => r.Line).Distinct().Count());
        // Seeds start at 1, so index 2 holds seed 3; playing it again must give the same line.
        Assert.Equal(runs[2].Line, Play(3).Line);
    }

    [Fact]
    public void ItPlaysRoundAfterRoundTappingToStartAndRetryingOrRelivingAfterADeath()
    {
        // A wall no one can pass, then a door: only a relive gets past the wall.
        using var course = new BotCourse(60f);
        // Six wide at x 0 covers -3 to 3, past both offset limits of 2.5, so no steering avoids
        // it. The door is as wide, so a relived run cannot miss it.
        course.Trap(0f, 20, 6f);
        course.Door(0f, 50, 6f, 3);
        var screens = course.Course.AddComponent<StandInScreens>();
        screens.Course = course;
        screens.OpenMenu();
        var bot = new AutoPlayer(1f, seed: 3);
        var observer = new RunObserver();

        // The loop steps the world itself because Play stops at the first death, while this test
        // needs the rounds to go on for 7200 frames.
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            ((IHostService)bot).BeforeFrame(course.World);
            course.World.Step(BotCourse.Frame);
            observer.Observe(course.World);
        }

        Assert.Contains("Retry", screens.Clicks);
        Assert.Contains("Relive", screens.Clicks);
        Assert.True(observer.Runs.Count >= 3, $"only {observer.Runs.Count} runs in two minutes");
        Assert.All(observer.Runs, run => Assert.Equal(1, run.Level));

        // A relived run goes on to the door and ends there; never more than one relive a run.
        var relived = observer.Runs.Where(r => r.Relives > 0).ToList();
        Assert.NotEmpty(relived);
        Assert.All(relived, run => Assert.Equal(("fail", 3f, 1), (run.Outcome, run.Door, run.Relives)));
        // The last run may be cut off when the frames run out, so its outcome is not checked.
        Assert.All(observer.Runs.Except(relived).SkipLast(1), run => Assert.Equal("death", run.Outcome));
        Assert.Empty(observer.Stalls);
    }

    /// <summary>
    /// Builds a group of buttons that add their name to the shared list when clicked. With anchors
    /// and pivot at zero the position is the lower left corner: x runs from 170 to 370, centred on
    /// the 540 wide screen, and y tells the buttons apart.
    /// </summary>
    private static Node Group(Node screen, string name, List<string> pressed, params (string Name, float Y)[] buttons)
    {
        var group = new Node(name, screen);
        foreach (var (buttonName, y) in buttons)
        {
            var rect = new Node(buttonName, group).AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(200, 80);
            rect.AnchoredPosition = new Vector2(170, y);
            rect.Node.AddComponent<Image>();
            rect.Node.AddComponent<Button>().OnClick.AddListener(() => pressed.Add(buttonName));
        }

        return group;
    }

    /// <summary>Every node's transform and flags and every component field in the world, as text.</summary>
    private static class Snapshot
    {
        /// <summary>
        /// Walks the tree from each root, depth first, so equal texts also mean the same nodes in
        /// the same order.
        /// </summary>
        public static string Of(World world)
        {
            var text = new System.Text.StringBuilder();
            foreach (var root in world.Roots)
            {
                Walk(root, text);
            }

            return text.ToString();
        }

        private static void Walk(Node node, System.Text.StringBuilder text)
        {
            text.Append(node.Name).Append(node.ActiveSelf).Append(node.LocalPosition).Append(node.LocalRotation).Append(node.LocalScale).Append(node.Tag).Append(node.Layer).Append('\n');
            foreach (var component in node.Components)
            {
                text.Append(' ').Append(component.GetType().Name).Append(component.Enabled);
                // Climbs the base types one by one, because reflection on a derived type does not
                // return the private fields of its bases.
                for (var type = component.GetType(); type is not null && type != typeof(object); type = type.BaseType)
                {
                    foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        text.Append(' ').Append(field.Name).Append('=').Append(Describe(field.GetValue(component)));
                    }
                }

                text.Append('\n');
            }

            foreach (var child in node.Children)
            {
                Walk(child, text);
            }
        }

        /// <summary>
        /// The order of the arms matters: a string is also enumerable and must be matched first to
        /// show its text. Collections are reduced to their item count, and other objects to their
        /// type and identity hash, so replacing a referenced object changes the text.
        /// </summary>
        private static string Describe(object? value) => value switch
        {
            null => "null",
            string s => s,
            IEnumerable items and not string => $"[{items.Cast<object?>().Count()}]",
            ValueType v => v.ToString() ?? "",
            _ => value.GetType().Name + "#" + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(value),
        };
    }
}
