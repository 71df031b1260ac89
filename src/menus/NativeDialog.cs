namespace SchoolBus.Menus;

/// <summary>The texts of a two-button dialog, and a link that goes with it.</summary>
public sealed class NativeDialog
{
    private readonly string title;
    private readonly string message;
    private readonly string yesButton;
    private readonly string noButton;
    public string? urlString;

    public NativeDialog(string title, string message)
        : this(title, message, "Ok", "Cancel")
    {
    }

    public NativeDialog(string title, string message, string yesButtonText, string noButtonText)
    {
        this.title = title;
        this.message = message;
        yesButton = yesButtonText;
        noButton = noButtonText;
    }

    public string Title => title;
    public string Message => message;
    public string YesButton => yesButton;
    public string NoButton => noButton;

    public void SetUrlString(string urlString) => this.urlString = urlString;

    public void init()
    {
    }
}
