/*
 * Turns an ads script line into an action on the AdNetwork that belongs to the script's world. The
 * words are checked while the line is parsed, so a wrong one throws before there is an action to
 * run; whether an advert is showing depends on the world and is checked inside the action.
 */
using Ridgeline.Kit.Adverts;

namespace Ridgeline.Desktop.Headless;

/// <summary>Script commands for the local advert network.</summary>
internal static class AdCommands
{
    [ScriptCommand("ads")]
    private static Action<ScriptContext> Ads(ScriptLine line)
    {
        line.Expect(1, 2, "ads ready|none | ads finish watched|closed");
        switch (line.Arg(0))
        {
            case "ready" when line.ArgCount == 1:
                return c => AdNetwork.For(c.World).VideoReady = true;
            case "none" when line.ArgCount == 1:
                return c => AdNetwork.For(c.World).VideoReady = false;
            case "finish" when line.ArgCount == 2:
                var watched = line.Arg(1) switch
                {
                    "watched" => true,
                    "closed" => false,
                    _ => throw new ScriptSyntaxException("ads finish takes watched or closed"),
                };
                return c =>
                {
                    // The network is looked up when the action runs, since the world comes from
                    // the context. With AdCard.None showing there is nothing to finish, so the
                    // script gets an error.
                    var ads = AdNetwork.For(c.World);
                    if (ads.Showing == AdCard.None) c.Error("no advert is showing");
                    else ads.Finish(watched);
                };
            default:
                throw new ScriptSyntaxException("usage: ads ready|none | ads finish watched|closed");
        }
    }
}
