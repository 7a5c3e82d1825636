/*
 * Gathers the template registrations of the live features and the bank into one call, handing the
 * same asset catalog to each template class in turn. Nothing is kept here, so a new template class
 * needs its own line in Register.
 */
using Trovala.Engine.Core;
using Trovala.Live.Bonus;
using Trovala.Live.Missions;
using Trovala.Live.Tournament;
using Trovala.Live.Unlock;
using Trovala.Lobby.Store;

namespace Trovala.Live;

/// <summary>Registers the live features' templates (and the bank's) under the asset names the data tables give.</summary>
public static class LiveFormTemplates
{
    public static void Register(AssetCatalog assets)
    {
        UnlockFormTemplates.Register(assets);
        EventFormTemplate.Register(assets);
        MissionTemplates.Register(assets);
        TournamentRewardFormTemplate.Register(assets);
        TournamentFormTemplate.Register(assets);
        TournamentSprites.Register(assets);
        TournamentItemTemplates.Register(assets);
        BonusTemplates.Register(assets);
        BankFormTemplates.Register(assets);
        Triggers.ImageAdFormTemplate.Register(assets);
    }
}
