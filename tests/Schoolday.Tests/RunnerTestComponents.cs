using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;

namespace Schoolday.Tests;

/// <summary>Opens a door after a delay, and reacts to keys: Space is logged, N loads the next scene.</summary>
public sealed class DoorTimer : Behaviour
{
    public float Delay = 1f;
    public SceneObject? Door;
    public string NextScene = "";

    protected override void OnFrame()
    {
        if (Door is { ActiveSelf: false } && World.Time.TimeSinceSceneLoad >= Delay)
        {
            Door.SetActive(true);
            World.Prefs.SetInt("DoorOpened", 1);
            World.Log.Info("door open");
        }
        if (World.Input.GetKeyDown(Key.Space)) World.Log.Info("space pressed");
        if (World.Input.GetKeyDown(Key.N)) World.GetSystem<SceneManager>().LoadScene(NextScene);
    }
}

/// <summary>A full-screen UI element that counts primary-pointer clicks on it and rolls the seeded random source.</summary>
public sealed class TestButton : Behaviour, IPointerClick
{
    public int Clicks;
    public float Roll;

    public void OnPointerClick(PointerEvent pointer)
    {
        Clicks++;
        Roll = World.Random.Range(0f, 100f);
        World.Log.Info("clicked " + Clicks);
    }
}
