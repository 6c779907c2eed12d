/*
 * Lets the bot play the current level by swapping the world's input device for one the bot drives,
 * then running frames until the game is won or lost, time runs out or the script aborts. On each
 * poll the pilot thinks and moves the shared Hands, which are then written into the engine's input
 * state.
 */
using Ridgeline.Desktop.Autoplay;
using Ridgeline.Engine;
using Ridgeline.Game;
using Ridgeline.Game.Play;

namespace Ridgeline.Desktop.Headless;

/// <summary>The script command that hands the keyboard and mouse to the player bot for the level in play.</summary>
internal static class PlayCommand
{
    /// <summary>
    /// Game time, not real time: 300 s is 18,000 frames at 60 a second.
    /// </summary>
    private const float DefaultSeconds = 300f;

    [ScriptCommand("play")]
    internal static Action<ScriptContext> Play(ScriptLine line)
    {
        line.Expect(0, 1, "play [SECONDS]");
        var frames = line.ArgCount == 1 ? CoreCommands.ParseSeconds(line.Arg(0)) : (int)(DefaultSeconds * 60f);
        var limit = frames / 60f;
        return c =>
        {
            var world = c.World;
            var level = world.FindObjectOfType<LevelManager>();
            if (world.Scenes.ActiveName != GameScenes.GamePlay || level == null)
            {
                c.Error($"play needs a level in play; the scene is {world.Scenes.ActiveName}");
                return;
            }
            var before = world.Input.Device;
            var hands = new Hands();
            var pilot = new LevelPilot(world, hands, level.CurrentLevel, seed: 1, SkillProfiles.Expert, new LookCalibration(), new GrenadeArc());
            world.Input.Device = new PilotDevice(pilot, hands);
            try
            {
                // One frame at a time, so play stops on the frame that decides the level.
                for (var i = 0; i < frames && !Decided() && !c.Aborted; i++) c.RunFrames(1);
                // A loss passes as well as a win.
                if (!Decided() && !c.Aborted) c.Fail($"the level won or lost within {limit:0.#} s", "neither");
            }
            finally
            {
                // Put back even after an exception, so later lines get their own device again.
                world.Input.Device = before;
            }
        };
    }

    /// <summary>
    /// False too while there is no GameManager.
    /// </summary>
    private static bool Decided() => GameManager.instance is { IsCompleted: true } or { IsOver: true };

    // The bot's hands as the input device, thinking as the engine polls it.
    private sealed class PilotDevice(LevelPilot pilot, Hands hands) : IInputDevice
    {
        public void Poll(InputState state)
        {
            pilot.Frame();
            hands.WriteTo(state);
        }
    }
}
