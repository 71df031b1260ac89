using System.Collections;
using System.Reflection;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Route;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Scenes;

/// <summary>
/// Builds every scene of the scene list, the city at every level, and checks its wiring, so that a
/// broken reference fails here by name rather than when a player reaches it.
/// </summary>
public class SceneLintTests
{
    public static TheoryData<string, int> Scenes()
    {
        var data = new TheoryData<string, int>();
        var director = new TestWorld().Engine.Scenes;
        GameScenes.RegisterAll(director);
        foreach (var name in director.SceneList)
        {
            if (name == GameScenes.City)
                for (int level = 1; level <= LevelTable.Count; level++) data.Add(name, level);
            else data.Add(name, 1);
        }
        return data;
    }

    private static Scene Build(string name, int level)
    {
        var world = new TestWorld();
        GameScenes.RegisterAll(world.Engine.Scenes);
        world.Prefs.SetInt(LevelEvents.LevelNoKey, level);
        return world.Load(name);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_reference_not_marked_optional_is_filled(string name, int level)
    {
        var scene = Build(name, level);
        var empty = new List<string>();
        foreach (var node in scene.AllNodes())
            foreach (var script in node.GetAll<Script>())
                foreach (var field in script.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    if (!IsReference(field.FieldType) || field.IsDefined(typeof(OptionalReferenceAttribute))) continue;
                    var value = field.GetValue(script);
                    if (value == null) empty.Add($"{node.Path}: {script.GetType().Name}.{field.Name}");
                    else if (value is IEnumerable items && HasEmptySlot(items)) empty.Add($"{node.Path}: {script.GetType().Name}.{field.Name} has an empty slot");
                }
        Assert.True(empty.Count == 0, "empty references:\n" + string.Join("\n", empty));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_button_calls_a_script_of_its_own_scene(string name, int level)
    {
        var scene = Build(name, level);
        var strays = new List<string>();
        foreach (var node in scene.AllNodes())
            if (node.Get<TapButton>() is { } button)
                foreach (var binding in button.Bindings)
                    if (!binding.Target.IsAttached || binding.Target.Node.Scene != scene)
                        strays.Add($"{node.Path}: {binding}");
        Assert.True(strays.Count == 0, "bound to a script outside the scene:\n" + string.Join("\n", strays));
    }

    [Fact]
    public void Every_route_tag_a_route_row_names_has_its_volume()
    {
        var scene = Build(GameScenes.City, 1);
        var tags = scene.AllNodes().Select(n => n.Tag).ToHashSet();
        var missing = RouteArrivals.Tags.Concat(RouteStays.Tags).Distinct().Where(t => !tags.Contains(t)).ToList();
        Assert.True(missing.Count == 0, "route rows with no volume: " + string.Join(", ", missing));
    }

    private static bool IsReference(Type type)
    {
        var element = type.IsArray ? type.GetElementType()! : type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type) ? type.GetGenericArguments()[0] : type;
        return typeof(Node).IsAssignableFrom(element) || typeof(Part).IsAssignableFrom(element);
    }

    private static bool HasEmptySlot(IEnumerable items)
    {
        foreach (var item in items)
            if (item == null) return true;
        return false;
    }
}
