using SchoolBus.Level;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Level;

public class ObjectiveLanguageTests
{
    [Fact]
    public void The_objective_is_typed_in_the_players_language_and_written_out_again_after_a_switch()
    {
        var city = CityWorld.Open(2);
        city.World.Engine.Settings.Language = "es";
        city.Manager.FinishObjectiveText();
        city.World.Frames(1);
        Assert.Equal("Recoge a los niños en el parque y llévalos al colegio", city.Typed);

        city.World.Engine.Settings.Language = "en";
        city.World.Frames(1);
        Assert.Equal(LevelTable.Find(2)!.Objective, city.Typed);
    }

    [Fact]
    public void A_level_opened_in_a_language_types_that_language_from_the_first_letter()
    {
        var fresh = new TestWorld();
        SchoolBus.Scenes.GameScenes.RegisterAll(fresh.Engine.Scenes);
        fresh.Engine.Settings.Language = "de";
        fresh.Prefs.SetInt(LevelEvents.LevelNoKey, 2);
        fresh.Load(SchoolBus.Scenes.GameScenes.City);
        fresh.RunUntil(() => fresh.Current.FindScript<LevelManage>()!.messageText!.Text.Length >= 3, 2);
        Assert.StartsWith("Hol", fresh.Current.FindScript<LevelManage>()!.messageText!.Text);
    }
}
