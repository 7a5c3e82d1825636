/*
 * Checks how a sprite is chosen for a language, from a single SpritesData set up through
 * SpriteManager to the LocalizeImage component. A set looks for the record of the asked language
 * and falls back to its first one; the manager applies its gameLanguage to a named set and hands
 * the sprite to a callback or an image. Text languages are first mapped to the smaller group that
 * has sprites. The manager's slots must be filled, which takes a frame after its creation, before
 * look-ups give anything.
 */
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Sprites;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class SpriteSetTests : IDisposable
{
    private readonly ToolkitWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Asking twice for a language must give the same Sprite object, because the tests compare by
    /// identity.
    /// </summary>
    private Sprite Flag(eLocalizationLanguages l) => ToolkitSprites.Get(_t.World, ToolkitSprites.FlagName(l));

    /// <summary>
    /// The order of the languages matters, since the first record is the fallback. Without
    /// languages the set is empty.
    /// </summary>
    private SpritesData Set(bool localized, params eLocalizationLanguages[] languages)
    {
        var data = _t.World.CreateObject("set").AddComponent<SpritesData>();
        data.m_Localized = localized;
        foreach (var l in languages) data.m_LocalizedImageArray.Add(new LocalizeImage.LocalizationImage(l, Flag(l)));
        return data;
    }

    /// <summary>
    /// The set holds Portuguese, then English. English is found directly, Filipino is missing and
    /// falls back to Portuguese, and an unlocalized set ignores the asked language and gives its
    /// first record.
    /// </summary>
    [Theory]
    [InlineData(true, eLocalizationLanguages.English, eLocalizationLanguages.English)]
    [InlineData(true, eLocalizationLanguages.Filipino, eLocalizationLanguages.Portuguese)]
    [InlineData(false, eLocalizationLanguages.English, eLocalizationLanguages.Portuguese)]
    public void A_set_gives_its_record_of_the_language_or_its_first(bool localized, eLocalizationLanguages asked, eLocalizationLanguages given)
    {
        var set = Set(localized, eLocalizationLanguages.Portuguese, eLocalizationLanguages.English);
        Assert.Same(Flag(given), set.GetSprite(asked));
        // An empty set has no first record to fall back on and gives null.
        Assert.Null(Set(true).GetSprite(asked));
    }

    /// <summary>
    /// Portuguese, English, Spanish and Filipino keep their own sprites. French and Italian share
    /// the English ones, and PortuguesePT shares the Portuguese.
    /// </summary>
    [Theory]
    [InlineData(eLocalizationLanguages.Portuguese, eLocalizationLanguages.Portuguese)]
    [InlineData(eLocalizationLanguages.English, eLocalizationLanguages.English)]
    [InlineData(eLocalizationLanguages.Spanish, eLocalizationLanguages.Spanish)]
    [InlineData(eLocalizationLanguages.Filipino, eLocalizationLanguages.Filipino)]
    [InlineData(eLocalizationLanguages.French, eLocalizationLanguages.English)]
    [InlineData(eLocalizationLanguages.Italian, eLocalizationLanguages.English)]
    [InlineData(eLocalizationLanguages.PortuguesePT, eLocalizationLanguages.Portuguese)]
    public void The_sprite_language_follows_the_text_language(eLocalizationLanguages text, eLocalizationLanguages sprite) =>
        Assert.Equal(sprite, SpriteManager.SpriteLanguageOf(text));

    [Fact]
    public void The_manager_hands_out_the_sets_sprite_in_the_game_language_and_follows_language_events()
    {
        Localization.Create(_t.World);
        var manager = _t.World.CreateObject("Sprites").AddComponent<SpriteManager>();
        _t.Frames();
        Assert.Same(manager, SpriteManager.GetInstance());

        Sprite? got = null;
        // French maps to English, so the English flag is expected. The callback runs before
        // GetSprite returns, as no frame is stepped in between.
        manager.gameLanguage = SpriteManager.SpriteLanguageOf(eLocalizationLanguages.French);
        manager.GetSprite(SpriteAssetBundleType.game_asset, ToolkitSpriteSets.FlagSet, s => got = s);
        Assert.Same(Flag(eLocalizationLanguages.English), got);

        // The event carries null, so the new language cannot come from it. The manager moves from
        // the English set above to Portuguese.
        Events.instance.Raise(new UILanguageUpdate(null));
        Assert.Equal(eLocalizationLanguages.Portuguese, manager.gameLanguage);
        var image = Ui.CreateImage(_t.Canvas(), "Flag");
        var done = false;
        manager.GetSprite(image, SpriteAssetBundleType.game_asset, ToolkitSpriteSets.FlagSet, () => done = true);
        Assert.Same(Flag(eLocalizationLanguages.Portuguese), image.Sprite);
        Assert.True(done);

        manager.Owner.Destroy();
        // Destruction is completed by a frame. A listener left on the shared bus would keep
        // calling a destroyed manager.
        _t.Frames();
        Assert.Equal(0, Events.instance.ListenerCount<UILanguageUpdate>());
    }

    [Fact]
    public void Before_any_slot_is_filled_a_lookup_does_nothing_and_calls_no_completion()
    {
        // The flag is set in the AddComponent callback so that it is in place before the frame
        // below, which would otherwise fill the slots.
        var manager = _t.World.CreateObject("Sprites").AddComponent<SpriteManager>(m => m.m_LoadProceduralSets = false);
        _t.Frames();
        var called = false;
        var image = Ui.CreateImage(_t.Canvas(), "Flag");
        manager.GetSprite(SpriteAssetBundleType.game_asset, ToolkitSpriteSets.FlagSet, _ => called = true);
        manager.GetSprite(image, SpriteAssetBundleType.game_asset, ToolkitSpriteSets.FlagSet, () => called = true);
        // Neither overload reports the miss, so a caller must not wait for its completion to learn
        // that a sprite is absent.
        Assert.False(called);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void A_localized_image_takes_its_Portuguese_record_or_the_managers_set()
    {
        _t.World.CreateObject("Sprites").AddComponent<SpriteManager>();
        // Fills the manager's slots; without this frame the second image would look up its set in
        // vain.
        _t.Frames();
        var canvas = _t.Canvas();
        var own = Ui.CreateImage(canvas, "Own");
        own.Owner.AddComponent<LocalizeImage>(l =>
        {
            l.m_ImageToReplace = own;
            l.m_LocalizedImageArray.Add(new LocalizeImage.LocalizationImage(eLocalizationLanguages.English, Flag(eLocalizationLanguages.English)));
            // Portuguese is placed second on purpose for this check: taking the first record would
            // show the English flag.
            l.m_LocalizedImageArray.Add(new LocalizeImage.LocalizationImage(eLocalizationLanguages.Portuguese, Flag(eLocalizationLanguages.Portuguese)));
        });
        var fromSet = Ui.CreateImage(canvas, "FromSet");
        fromSet.Owner.AddComponent<LocalizeImage>(l =>
        {
            l.m_ImageToReplace = fromSet;
            l.LoadAssetBundle = true;
            l.spriteAssetType = SpriteAssetBundleType.game_asset;
            l.m_SpriteName = ToolkitSpriteSets.FlagSet;
        });
        Assert.Same(Flag(eLocalizationLanguages.Portuguese), own.Sprite);
        // The image also takes the size of its new sprite, and this happens as the component is
        // added, without a frame.
        Assert.Equal(own.Sprite!.Size, own.RectTransform.Size);
        Assert.Same(Flag(eLocalizationLanguages.Portuguese), fromSet.Sprite);
    }
}
