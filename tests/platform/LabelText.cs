namespace SchoolBus.Tests.Platform;

public static class LabelText
{
    /// <summary>What the player reads on the label, in the language of the running engine.</summary>
    public static string Shown(this Label label) => label.Node.Scene!.Engine.Texts.Shown(label);
}
