using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>A tap on this element reloads the running scene in the background.</summary>
public sealed class LevelReset : Script
{
    protected internal override void Created() => Node.Get<TapButton>()?.AddListener(Tapped);

    public void Tapped() => Engine.Scenes.LoadInBackground(Engine.Scenes.Current!.Name);
}
