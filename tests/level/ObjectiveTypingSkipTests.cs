using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Level;

public class ObjectiveTypingSkipTests
{
    private static readonly Vector2 OnTheCard = new(320, 330);
    private static readonly Vector2 OnTheOkButton = new(640, 470);

    private static void Click(CityWorld city, Vector2 at)
    {
        var input = city.World.Engine.Input;
        input.Pointer = at;
        input.PointerDown = true;
        input.PointerPresses = 1;
        city.World.Frames(1);
        input.PointerDown = false;
        input.PointerReleases = 1;
        city.World.Frames(1);
    }

    [Theory]
    [InlineData("space", "")]
    [InlineData("click", "")]
    [InlineData("space", "Hello. ")]
    [InlineData("click", "Hello. ")]
    public void A_key_or_a_click_on_the_card_writes_the_rest_at_once_and_the_clicks_stop(string how, string already)
    {
        var city = CityWorld.Open(3);
        string objective = LevelTable.Find(3)!.Objective;
        city.Manager.messageText!.Text = already;
        city.World.Seconds(0.32);
        Assert.Equal(already + objective[..3], city.Typed);

        if (how == "space")
        {
            city.World.Engine.Input.SetKey(InputKey.Space, true);
            city.World.Frames(1);
            city.World.Engine.Input.SetKey(InputKey.Space, false);
        }
        else Click(city, OnTheCard);

        Assert.Equal(already + objective, city.Typed);
        int clicks = city.Clicks;
        city.World.Seconds(2);
        Assert.Equal(already + objective, city.Typed);
        Assert.Equal(clicks, city.Clicks);
        Assert.True(city.Manager.Message_box!.Active, "the box waits for OK as before");
        Assert.Empty(city.World.Log.Errors);
    }

    [Fact]
    public void Pressing_ok_keeps_the_typing_going_and_a_key_once_it_is_done_changes_nothing()
    {
        var city = CityWorld.Open(1);
        string objective = LevelTable.Find(1)!.Objective;
        city.World.Seconds(0.32);
        Click(city, OnTheOkButton);
        city.World.Seconds(0.5);
        Assert.True(city.Typed.Length is > 3 and < 12, $"typed {city.Typed.Length} letters");

        city.World.Seconds(0.1 * objective.Length);
        Assert.Equal(objective, city.Typed);
        Assert.False(city.Manager.Message_box!.Active, "OK was pressed");
        city.Manager.FinishObjectiveText();
        Assert.Equal(objective, city.Typed);
    }
}
