/*
 * Carries one level's outcome in mutable fields and formats it as a single line of text.
 */
using System.Globalization;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>One row of the bot's table: how a level went.</summary>
internal sealed class LevelResult
{
    public int Level;
    public string Mission = "";
    public bool Won;
    public int Tries;
    public double Seconds;
    public float Health;
    public int Shots;
    public int Hits;
    public string? Why;

    public override string ToString()
    {
        // Zero tries alone picks this form; Won, the time and the counts are then ignored.
        if (Tries == 0) return $"level {Level} {Mission} not played ({Why})";
        // The invariant culture keeps the decimal mark a dot under any system locale: 12.34
        // seconds prints as "12.3 s".
        var line = string.Create(CultureInfo.InvariantCulture,
            $"level {Level} {Mission} {(Won ? "won" : "lost")} {Seconds:0.0} s tries {Tries} health {Health:0} shots {Shots} hits {Hits}");
        return Why == null ? line : line + " (" + Why + ")";
    }
}
