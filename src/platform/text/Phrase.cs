namespace SchoolBus.Platform.Text;

/// <summary>A placeholder's value that is itself a text to translate (a key's or an action's name), looked up when the label is shown.</summary>
public sealed record Phrase(string English);
