/*
 * Checks how InputController turns raw touches into calls on whichever listener the match names at
 * that moment. Each test queues touches in Fingers and runs one host frame per batch; the router
 * reads the resulting input state and asks Match for the listener, and Recorder keeps the calls as
 * text in order. A press has to be accepted first, shown by DownValid, before later moves and the
 * release are passed on.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Army;

public class InputRoutingTests
{
    private sealed class Recorder : IInputsListener
    {
        public readonly List<string> Calls = new();

        public void InputDown(Vector3 screenPosition) => Calls.Add($"down {screenPosition.X},{screenPosition.Y},{screenPosition.Z}");

        public void InputMove(Vector3 screenPosition) => Calls.Add($"move {screenPosition.X},{screenPosition.Y}");

        public void InputUp() => Calls.Add("up");

        public void InputCancel() => Calls.Add("cancel");
    }

    /// <summary>Stands in for the match: names the listener of the current state (or nobody).</summary>
    private sealed class Match : Component, IInputsListenerProvider
    {
        public IInputsListener? Listener { get; set; }

        public IInputsListener? GetCurrentInputsListener() => Listener;
    }

    /// <summary>Touches given frame by frame, several fingers at once if need be.</summary>
    private sealed class Fingers : IInputSource
    {
        public readonly Queue<Touch[]> Frames = new();

        public void Poll(InputState state, int frame)
        {
            // Runs even when the queue is empty, so a frame without queued touches starts clean
            // and reports no finger.
            state.BeginFrame();
            if (Frames.TryDequeue(out var touches))
            {
                foreach (var t in touches)
                {
                    state.AddTouch(t);
                }
            }
        }
    }

    private readonly HeadlessHost host = new();
    private readonly Fingers fingers = new();
    private readonly Recorder leader = new();
    private readonly Match match;
    private readonly InputController router;

    public InputRoutingTests()
    {
        // Has to be set before the first step, as the host polls this source for its touches.
        host.Runtime.InputSource = fingers;
        var obj = host.Scene.CreateObject("Core");
        match = obj.AddComponent<Match>();
        match.Listener = leader;
        // The provider is set in the initializer, so the router already has it when it joins the
        // object.
        router = new InputController { core = match };
        obj.AttachComponent(router);
    }

    /// <summary>
    /// Queues one batch and consumes it in the same call, so touches never pile up between frames.
    /// Called with no arguments, it plays a frame in which no finger is on the screen.
    /// </summary>
    private void Frame(params Touch[] touches)
    {
        fingers.Frames.Enqueue(touches);
        host.Step(1);
    }

    private static Touch T(TouchPhase phase, float x = 100, float y = 200, int id = 0) => new(id, new Vector2(x, y), phase);

    [Fact]
    public void PressDragAndReleaseReachTheListener()
    {
        Frame(T(TouchPhase.Began));
        Frame(T(TouchPhase.Moved, 110, 220));
        // A finger that rests still counts as a move, so the listener hears the same position
        // twice.
        Frame(T(TouchPhase.Stationary, 110, 220));
        Frame(T(TouchPhase.Ended, 110, 220));
        Frame();
        Assert.Equal(new[] { "down 100,200,0", "move 110,220", "move 110,220", "up" }, leader.Calls);
        Assert.False(router.DownValid);
    }

    [Fact]
    public void APressOnBlockingUiIgnoresTheWholeTouch()
    {
        // The press at Y 200 lies in the blocked area. Dragging to Y 50 leaves that area but does
        // not bring the touch back; only the new press at Y 50 is sent.
        host.Runtime.Input.UIBlocksTouch = p => p.Y > 150;
        Frame(T(TouchPhase.Began));
        Frame(T(TouchPhase.Moved, 100, 50));
        Frame(T(TouchPhase.Ended, 100, 50));
        Assert.Empty(leader.Calls);
        Frame(T(TouchPhase.Began, 100, 50));
        Assert.Equal(new[] { "down 100,50,0" }, leader.Calls);
    }

    [Fact]
    public void APressDuringWarmupReachesNobodyButTheDragGoesToTheLeaderOnceTheMatchRuns()
    {
        match.Listener = null;
        Frame(T(TouchPhase.Began));
        // The press counts as valid although nobody heard it, which is why the drag below reaches
        // the leader without a down before it.
        Assert.True(router.DownValid);
        match.Listener = leader;
        Frame(T(TouchPhase.Moved, 120, 200));
        Frame(T(TouchPhase.Ended, 120, 200));
        Assert.Equal(new[] { "move 120,200", "up" }, leader.Calls);
    }

    [Fact]
    public void ASecondFingerNeitherStartsNorEndsAnything()
    {
        Frame(T(TouchPhase.Began));
        // Both moves in the expected list come from the resting first finger; the finger with id 1
        // adds no call of its own.
        Frame(T(TouchPhase.Stationary), T(TouchPhase.Began, 300, 300, id: 1));
        Frame(T(TouchPhase.Stationary), T(TouchPhase.Ended, 300, 300, id: 1));
        Frame(T(TouchPhase.Ended));
        Assert.Equal(new[] { "down 100,200,0", "move 100,200", "move 100,200", "up" }, leader.Calls);
    }

    [Fact]
    public void ACancelledTouchIsReportedAndEndsTheTouch()
    {
        Frame(T(TouchPhase.Began));
        Frame(T(TouchPhase.Canceled));
        Assert.False(router.DownValid);
        Frame(T(TouchPhase.Moved, 150, 150));
        Assert.Equal(new[] { "down 100,200,0", "cancel" }, leader.Calls);
    }

    [Fact]
    public void WithoutTouchNothingIsSentAndThePressStaysValid()
    {
        Frame(T(TouchPhase.Began));
        // A missing touch is not taken as a release: no up is sent and the press stays open.
        Frame();
        Frame();
        Assert.True(router.DownValid);
        Assert.Equal(new[] { "down 100,200,0" }, leader.Calls);
    }
}
