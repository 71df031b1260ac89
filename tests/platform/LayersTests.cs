using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Platform;

/// <summary>The layers are assemblies: the engine knows neither the game nor Raylib, the game knows no Raylib.</summary>
public class LayersTests
{
    [Fact]
    public void The_engine_and_the_game_reference_only_the_layers_below_them()
    {
        var engine = typeof(Engine).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        var game = typeof(GameScenes).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();

        Assert.DoesNotContain(engine, n => n.StartsWith("SchoolBus", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal));
        Assert.Contains(typeof(Engine).Assembly.GetName().Name, game);
        Assert.DoesNotContain(game, n => n.StartsWith("Raylib", StringComparison.Ordinal) || n == "SchoolBus.Desktop");
    }
}
