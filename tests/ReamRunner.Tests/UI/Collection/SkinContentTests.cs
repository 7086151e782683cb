using ReamRunner.Content.Config;
using ReamRunner.Content.Skins;

namespace ReamRunner.Tests.UI.Collection;

/// <summary>The shipped skins: drawn, named as the collection content names them, and within reach.</summary>
public class SkinContentTests : IDisposable
{
    // A first purchase within three levels paid at the smallest advertisement reward.
    private const int LevelsToFirstSkin = 3;

    private readonly TestWorld _t = new();

    public SkinContentTests()
    {
        Resources.Clear();
        // The tuning files name templates that are built in code.
        GameContent.RegisterTemplates();
    }

    public void Dispose()
    {
        _t.Dispose();
        Resources.Clear();
    }

    [Fact]
    public void Every_page_of_the_shipped_collection_holds_at_least_six_skins_with_all_three_pictures()
    {
        var content = ContentLoader.Load();

        Assert.True(content.CollectionPages.Count >= 2);
        Assert.All(content.CollectionPages, page => Assert.True(page.skinItemConfigs.Count >= 6));
        var skins = content.CollectionPages.SelectMany(p => p.skinItemConfigs).ToList();
        Assert.All(skins, s =>
        {
            Assert.NotNull(s.preview);
            Assert.NotNull(s.playerTexture);
            Assert.NotNull(s.trailTexture);
        });
        Assert.Equal(SkinContent.Names.Select(SkinContent.PreviewName), skins.Select(s => s.preview!.Name));
    }

    [Fact]
    public void Every_skin_wears_a_pattern_of_its_own()
    {
        var content = ContentLoader.Load();
        var skins = content.CollectionPages.SelectMany(p => p.skinItemConfigs).ToList();

        static string Print(Color[] pixels) => string.Join(",", pixels.Where((_, i) => i % 7 == 0).Select(c => c.ToHex()));
        Assert.Equal(skins.Count, skins.Select(s => Print(s.playerTexture!.Pixels)).Distinct().Count());
        Assert.Equal(skins.Count, skins.Select(s => Print(s.trailTexture!.Pixels)).Distinct().Count());
        // A roll on a clear ground: see-through corners, a solid middle.
        Assert.All(skins, s =>
        {
            var texture = s.preview!.Texture;
            Assert.Equal(0f, texture.GetPixel(0, 0).A);
            Assert.Equal(1f, texture.GetPixel(texture.Width / 2, texture.Height / 2).A);
        });
    }

    [Fact]
    public void The_first_skin_to_buy_is_within_a_few_levels()
    {
        var content = ContentLoader.Load();

        // The first skin of the first page is owned from the start.
        int firstPrice = content.CollectionPages[0].GetSkinItemPrice(1);

        Assert.True(firstPrice <= LevelsToFirstSkin * content.Core.minAdReward, $"first skin costs {firstPrice}");
        Assert.All(content.CollectionPages, page => Assert.True(page.skinPrices.SequenceEqual(page.skinPrices.Order())));
    }
}
