using System.Globalization;
using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>Fills its picture from empty to full over the loading wait, counted in game time like the load itself.</summary>
public sealed class LoadingProgress : Script
{
    public float Seconds = 10;
    public Label? Percent;

    private float elapsed;

    protected internal override void Activated()
    {
        elapsed = 0;
        Show();
    }

    protected internal override void Frame()
    {
        elapsed += Time.Delta;
        Show();
    }

    private void Show()
    {
        var bar = Node.Require<Picture>();
        bar.FillAmount = Seconds > 0 ? elapsed / Seconds : 1;
        if (Percent != null) Percent.Text = ((int)(bar.FillAmount * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
