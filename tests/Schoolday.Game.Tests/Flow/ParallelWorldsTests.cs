/*
 * Runs two game worlds at once on two threads and checks that nothing static leaks between them.
 * The test starts a thread per world; Run builds the world there, puts a Watcher in it and steps
 * it frame by frame, with a shared barrier holding both threads to the same frame. The Watcher
 * counts what reached it properly and lists in Foreign whatever belonged to the other world. After
 * both threads have joined, the test reads the counts and logs, which need no locking by then.
 */
using Schoolday.Engine.Core;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Flow;

public sealed class ParallelWorldsTests
{
    private const int FrameCount = 90;

    /// <summary>Checks, every frame, that the managers, messages and hooks it meets are its own world's.</summary>
    private sealed class Watcher : Behaviour
    {
        public readonly EventHook Hook = new();
        public GameManager? Game;
        public string Activity = "";
        public int Id;
        public int Frames;
        public int Messages;
        public int HookCalls;
        public readonly List<string> Foreign = new();

        protected override void OnFrame()
        {
            Frames++;
            if (!ReferenceEquals(GameManager.Instance, Game)) Foreign.Add("GameManager.Instance");
            if (ActivityManager.Instance.CurrentACtivity?.Name != Activity) Foreign.Add("ActivityManager.Instance");
            // Delivered to Ping by its name, so renaming that method would leave Messages at 0.
            // The id it carries tells a message from the other world apart.
            SceneObject.SendMessage("Ping", Id);
            Hook.Invoke();
        }

        private void Ping(int id)
        {
            if (id == Id) Messages++;
            else Foreign.Add("message " + id);
        }
    }

    [Fact]
    public void Two_worlds_stepped_on_parallel_threads_each_see_only_their_own_managers_messages_and_hooks()
    {
        using var barrier = new Barrier(2);
        var watchers = new Watcher[2];
        var logs = new List<string>[2];
        var failures = new Exception?[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            // A for loop shares one variable between its rounds, so the lambda needs this copy;
            // reading i directly could give a thread the other's number or 2.
            int id = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    (watchers[id], logs[id]) = Run(id, id == 0 ? "WakeUp" : "Breakfast", id * 3, barrier);
                }
                catch (Exception e)
                {
                    // Kept for the main thread, since an exception that escapes a thread ends the
                    // process. Leaving the barrier then lets the other world go on alone instead
                    // of waiting forever.
                    failures[id] = e;
                    barrier.RemoveParticipant();
                }
            });
            threads[i].Start();
        }
        foreach (var thread in threads) thread.Join();

        // Comes first because a failed run leaves its watcher null, and reading that would hide
        // the real exception.
        Assert.Equal([null, null], failures);
        for (int i = 0; i < 2; i++)
        {
            var watcher = watchers[i];
            Assert.Empty(watcher.Foreign);
            Assert.Equal(FrameCount, watcher.Frames);
            Assert.Equal(FrameCount, watcher.Messages);
            Assert.Equal(FrameCount, watcher.HookCalls);
            // Each world's failing hook listener is reported in that world's log, once a frame.
            Assert.Equal(FrameCount, logs[i].Count(m => m.Contains($"world {i} listener failed", StringComparison.Ordinal)));
            Assert.DoesNotContain(logs[i], m => m.Contains($"world {1 - i} listener failed", StringComparison.Ordinal));
        }
    }

    // Builds a world on the calling thread and steps it in lockstep with the other thread.
    private static (Watcher, List<string>) Run(int id, string activity, int savedActivity, Barrier barrier)
    {
        using var game = new GameWorld();
        // The saved index has to match the activity name the watcher expects: 0 opens WakeUp and 3
        // opens Breakfast.
        game.Prefs.SetInt("Activity", savedActivity);
        game.Load("GamePlay").Frames(1);
        // Added after the first frame, so its counts cover exactly the FrameCount steps of the
        // loop below.
        var watcher = game.World.CreateObject("Watcher").AddComponent<Watcher>();
        watcher.Id = id;
        watcher.Activity = activity;
        watcher.Game = game.Get<GameManager>("Managers");
        var world = game.World;
        watcher.Hook.AddListener(() =>
        {
            if (World.Current == world) watcher.HookCalls++;
            else watcher.Foreign.Add("hook");
        });
        // Throws on every call, so the run also shows that a failing listener is logged and the
        // frames carry on.
        watcher.Hook.AddListener(() => throw new InvalidOperationException($"world {id} listener failed"));
        for (int frame = 0; frame < FrameCount; frame++)
        {
            barrier.SignalAndWait();
            game.Frames(1);
        }
        return (watcher, game.Log.Messages());
    }
}
