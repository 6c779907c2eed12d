namespace Ridgeline.Engine;

/// <summary>Anything that shows a text: scripts and tests compare a text widget by what it shows.</summary>
public interface ITextView
{
    /// <summary>The text shown now.</summary>
    string Text { get; }
}
