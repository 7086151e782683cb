/*
 * Checks how AutoplayBot chooses what to press and where to steer, first through its static word
 * scoring and then through whole simulated scenes. Each scene test builds its own SteeringRig,
 * adds the bot as a component and lays out buttons, track objects or a building window. It then
 * advances game time and reads the effects: recorded clicks, the input contract's press state, or
 * the colliders the roll touched. Apart from the scoring, the bot is never called directly, so
 * listeners have to be attached before the time step whose events they record.
 */
using ReamRunner.Engine.Physics;
using ReamRunner.Gameplay.Autoplay;
using ReamRunner.Tests.Gameplay.Steering;

namespace ReamRunner.Tests.Gameplay.Autoplay;

public class AutoplayBotTests
{
    /// <summary>
    /// A higher score is the stronger choice and 0 means the button is left alone. Letter case
    /// makes no difference ("Play" and "PLAY" both give 3), and a word counts in its context: "Next
    /// Level" gives 3, "Level 3" gives 0.
    /// </summary>
    [Theory]
    [InlineData("Play", 3)]
    [InlineData("PLAY", 3)]
    [InlineData("Continue", 3)]
    [InlineData("Try Again", 3)]
    [InlineData("Next Level", 3)]
    [InlineData("Restart", 0)]   // the in-game restart gives the run up
    [InlineData("fireButton", 3)]
    [InlineData("NoThanksButton", 2)]
    [InlineData("Close", 2)]
    [InlineData("Claim x3", 0)]  // watches an advertisement
    [InlineData("Get ×2", 0)]
    [InlineData("Skip level", 0)]
    [InlineData("Revive", 0)]
    [InlineData("Speed Upgrade", 0)] // spends money
    [InlineData("Skins", 0)]
    [InlineData("Rate Us", 0)]
    [InlineData("Settings", 0)]
    [InlineData("Level 3", 0)]
    public void Buttons_are_scored_by_their_words(string words, int score) =>
        Assert.Equal(score, AutoplayBot.ButtonScore(words));

    /// <summary>
    /// The bot can learn a button's words from the object's name or from the child Text, so a test
    /// may supply either. A click records the name, never the caption. Buttons are 200 high, so
    /// centres 400 apart in y do not overlap.
    /// </summary>
    private static Button AddButton(Canvas canvas, string name, Vector2 center, List<string> clicks, string? caption = null)
    {
        var image = UiTestExtensions.ImageAt(canvas.Transform, name, center, new Vector2(500, 200));
        var button = image.GameObject.AddComponent<Button>();
        if (caption is not null) UIFactory.Create<Text>("Caption", image.Transform, t => t.text = caption);
        button.onClick.Subscribe(_ => clicks.Add(name));
        return button;
    }

    [Fact]
    public void On_a_screen_it_clicks_what_moves_the_game_on_through_the_pointer_and_never_an_ad()
    {
        using var s = new SteeringRig();
        var bot = new GameObject("Autoplay").AddComponent<AutoplayBot>();
        var canvas = s.T.Canvas(sortingOrder: 10);
        var clicks = new List<string>();
        AddButton(canvas, "Reward", new Vector2(540, 800), clicks, caption: "×3");
        var decline = AddButton(canvas, "NoThanks", new Vector2(540, 1200), clicks);
        // Hiding the button on its first click keeps the expected list at one entry; left
        // standing, it could be pressed again within the three seconds.
        decline.onClick.Subscribe(_ => decline.GameObject.SetActive(false));
        // A covered button is not pressed: the cover takes the touch.
        AddButton(canvas, "Continue", new Vector2(540, 1600), clicks);
        // At 600 by 300 over a 500 by 200 button, the cover overhangs by 50 on every side, leaving
        // no edge to press. Without it "Continue" would outrank the decline, 3 to 2.
        UiTestExtensions.ImageAt(canvas.Transform, "Cover", new Vector2(540, 1600), new Vector2(600, 300));

        s.T.AdvanceSeconds(3);

        Assert.Equal(["NoThanks"], clicks);
        Assert.Equal(["NoThanks"], bot.Clicked);
        Assert.Same(bot, s.T.World.InputSource);
    }

    [Fact]
    public void Looking_over_a_standing_screen_again_allocates_nothing_and_a_caption_that_changes_is_read_again()
    {
        using var s = new SteeringRig();
        new GameObject("Autoplay").AddComponent<AutoplayBot>();
        var canvas = s.T.Canvas(sortingOrder: 10);
        var clicks = new List<string>();
        var offer = AddButton(canvas, "Offer", new Vector2(540, 800), clicks, caption: "×3");
        AddButton(canvas, "Skins", new Vector2(540, 1400), clicks, caption: "SKINS");
        // The first second lets the bot read both buttons and do its one-time work, so the
        // measured two seconds hold only repeat looks.
        s.T.AdvanceSeconds(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.T.AdvanceSeconds(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(clicks);
        Assert.Equal(0, allocated);

        offer.GetComponentInChildren<Text>()!.text = "Continue";
        s.T.AdvanceSeconds(1);
        // The button stays on screen after a click and may be pressed again within the second,
        // hence Distinct.
        Assert.Equal(["Offer"], clicks.Distinct());
    }

    [Fact]
    public void A_marked_button_wins_over_names()
    {
        using var s = new SteeringRig();
        new GameObject("Autoplay").AddComponent<AutoplayBot>();
        var canvas = s.T.Canvas(sortingOrder: 10);
        var clicks = new List<string>();
        AddButton(canvas, "Play", new Vector2(540, 800), clicks);
        // "Play" alone would score 3, so only the AutoplayTarget component can make this button
        // win.
        AddButton(canvas, "Odd Name", new Vector2(540, 1400), clicks).GameObject.AddComponent<AutoplayTarget>();

        s.T.AdvanceSeconds(0.5);
        Assert.Equal(["Odd Name"], clicks);
    }

    [Fact]
    public void During_a_run_it_steers_to_paper_and_round_saws_through_the_input_image()
    {
        using var s = new SteeringRig();
        s.Rig.Data.CurrentTimeDamage.Value = 0f;
        s.Player.barriersTagsMap["Saw"] = null;
        new GameObject("Autoplay").AddComponent<AutoplayBot>();
        var touched = new List<string>();
        s.Player.collectCollider!.OnTriggerEnterAsObservable().Subscribe(c => touched.Add(c.GameObject.Name));
        int holds = 0;
        s.Input.Contract.OnHoldStarted.Subscribe(_ => holds++);

        float z = s.Player.Transform.Position.Z;
        // The sheet covers x 0.8 to 1.2 and the right saw 0.75 to 1.05, so the roll must go right
        // for the paper and then back between the pair. The last saw covers -0.15 to 0.15, which
        // closes the exact middle.
        Thing(s, "Sheet", LayerMask.Paper, "Untagged", new Vector3(1.0f, 0.2f, z + 10f), new Vector3(0.4f, 0.1f, 0.4f));
        Thing(s, "Saw", LayerMask.Obstacle, "Saw", new Vector3(-0.9f, 0.4f, z + 20f), new Vector3(0.3f, 0.8f, 0.9f));
        Thing(s, "Saw", LayerMask.Obstacle, "Saw", new Vector3(0.9f, 0.4f, z + 20f), new Vector3(0.3f, 0.8f, 0.9f));
        Thing(s, "Saw", LayerMask.Obstacle, "Saw", new Vector3(0f, 0.4f, z + 30f), new Vector3(0.3f, 0.8f, 0.9f));
        s.Start();
        s.T.AdvanceSeconds(5);

        // The last saw stands at z + 30, so passing z + 35 proves the saws were steered round and
        // not merely unreached.
        Assert.True(s.Player.Transform.Position.Z > z + 35f);
        Assert.Equal(1, s.Rig.Data.LevelPaperCollected.Value);
        Assert.DoesNotContain("Saw", touched);
        Assert.True(holds >= 2, "the bot's finger went down on the input image"); // the system's own first hold, then the bot's
    }

    [Fact]
    public void On_the_building_screen_it_holds_until_a_tap_is_asked_for()
    {
        using var s = new SteeringRig();
        var building = new CUIBuilding();
        UIManagerX.Windows.Register(building);
        new GameObject("Autoplay").AddComponent<AutoplayBot>();
        s.T.AdvanceFrames(3);
        Assert.False(s.Input.Contract.IsPressed.Value);

        building.ShowHoldToBuild.Execute(true);
        s.T.AdvanceFrames(3);
        Assert.True(s.Input.Contract.IsPressed.Value);
        s.T.AdvanceSeconds(2);
        Assert.True(s.Input.Contract.IsPressed.Value);

        // The hold prompt is not withdrawn here, so the release shows that the tap prompt takes
        // precedence over it.
        building.ShowTapToContinue.Execute(true);
        s.T.AdvanceFrames(3);
        Assert.False(s.Input.Contract.IsPressed.Value);
    }

    /// <summary>
    /// Places a trigger box at a world position under the level. The size is the full width, so 0.3
    /// centred on x 0.9 reaches from 0.75 to 1.05.
    /// </summary>
    private static void Thing(SteeringRig s, string name, int layer, string tag, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name, s.Rig.Level.Transform) { Layer = layer, Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; });
    }
}
