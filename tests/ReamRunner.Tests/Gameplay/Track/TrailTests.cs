/*
 * Checks which texture a Trail shows and how closely its renderers record points. The constructor
 * sets the bonus texture, selected skin and player before it adds the Trail, then runs one frame.
 * Tests change the contracts' values or the body's height and read the renderers back; texture
 * changes are expected at once, height changes after some frames.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Game.Collection;
using ReamRunner.Gameplay.Track;
using PlayerBody = ReamRunner.Gameplay.Player.Player;

namespace ReamRunner.Tests.Gameplay.Track;

public class TrailTests : IDisposable
{
    private readonly TrackFixture _f = new();
    private readonly CCollection _collection;
    private readonly CollectionItem _red = new() { Id = 0, TrailTexture = new Texture2D("red", 1, 1) };
    private readonly CollectionItem _blue = new() { Id = 1, TrailTexture = new Texture2D("blue", 1, 1) };
    private readonly Texture2D _bonus = new("bonus", 1, 1);
    private readonly PlayerBody _player;
    private readonly Trail _trail;
    /// <summary>
    /// Given to both renderers, so a test can tell a texture set on a renderer's own copy from one
    /// written to the material they share.
    /// </summary>
    private readonly Material _shared = new("Trail", Color.White);

    public TrailTests()
    {
        _f.Config.bonusTrailTexture = _bonus;
        _collection = Contract<CCollection>.Get(new GameObject("Collection"));
        _collection.SelectedItem.Value = _red;
        App.Common.Register(_collection);

        var body = new GameObject("Player");
        // The height of 0.5 is the start height that the point distance test measures against.
        body.Transform.Position = new Vector3(0f, 0.5f, 0f);
        _player = body.AddComponent<PlayerBody>();
        _f.Game.Player.Value = _player;

        var shared = _shared;
        var go = new GameObject("Trail");
        var first = go.AddComponent<TrailRenderer>(t => t.SharedMaterial = shared);
        var second = new GameObject("Second", go.Transform).AddComponent<TrailRenderer>(t => t.SharedMaterial = shared);
        _trail = go.AddComponent<Trail>(t => t.materialRenderers = [first, second]);
        _f.World.AdvanceFrames(1);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Null until the trail has put a texture on the first renderer.
    /// </summary>
    private Texture2D? Shown => _trail.materialRenderers[0].Material.GetTexture(Material.TextureSample0Property);

    private void StartGameplay()
    {
        _f.Game.StartGameplay.Execute(R3.Unit.Default);
        _f.World.AdvanceFrames(1);
    }

    [Fact]
    public void The_trail_wears_the_selected_skin_once_gameplay_starts()
    {
        Assert.Null(Shown);

        StartGameplay();
        Assert.Same(_red.TrailTexture, Shown);
        Assert.Null(_shared.GetTexture(Material.TextureSample0Property)); // on the first trail's own copy only

        // No frame is advanced here: the trail reacts to the change of selection itself, not on
        // its next update.
        _collection.SelectedItem.Value = _blue;
        Assert.Same(_blue.TrailTexture, Shown);
    }

    [Fact]
    public void A_bonus_level_shows_the_bonus_texture_whatever_skin_is_selected()
    {
        _f.Game.BonusLevel.Value = true;
        StartGameplay();
        Assert.Same(_bonus, Shown);

        _collection.SelectedItem.Value = _blue;
        Assert.Same(_bonus, Shown);

        // The skin chosen during the bonus level was hidden but not lost: leaving the bonus shows
        // blue, not the red selected at the start.
        _f.Game.BonusLevel.Value = false;
        Assert.Same(_blue.TrailTexture, Shown);
    }

    /// <summary>
    /// The body starts at 0.5. Exactly at that height and below it, at 0.3, the ground distance
    /// applies; only 0.9 counts as airborne.
    /// </summary>
    [Theory]
    [InlineData(0.5f, Trail.GroundVertexDistance)]
    [InlineData(0.3f, Trail.GroundVertexDistance)]
    [InlineData(0.9f, Trail.AirborneVertexDistance)]
    public void Points_are_recorded_densely_only_while_the_body_is_above_its_start_height(float height, float expected)
    {
        StartGameplay();
        _player.Transform.Position = new Vector3(0f, height, 3f);
        _f.World.AdvanceFrames(3);

        // Unlike the texture, the distance is set on both renderers.
        Assert.All(_trail.materialRenderers, r => Assert.Equal(expected, r.MinVertexDistance));
    }

    [Fact]
    public void A_disabled_trail_stops_following_the_skin()
    {
        StartGameplay();
        _trail.Enabled = false;

        // Selected after disabling, so red staying on shows that the trail no longer listens. The
        // texture already shown is not cleared.
        _collection.SelectedItem.Value = _blue;

        Assert.Same(_red.TrailTexture, Shown);
    }
}
