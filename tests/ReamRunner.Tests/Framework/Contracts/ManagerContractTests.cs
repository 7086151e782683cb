/*
 * Boots the whole game and checks that each listed manager's contract, as held by a container,
 * belongs to the scene object that carries that manager. Check does the comparison for one pair of
 * contract and manager and returns a problem text or null. The test gathers the results for all
 * pairs, so a single run reports each mismatch instead of stopping at the first.
 */
using ReamRunner.Gameplay.CameraFx;
using ReamRunner.Gameplay.Input;
using ReamRunner.Services.Ads;
using ReamRunner.Services.Network;
using ReamRunner.Services.Notifications;
using ReamRunner.Services.Quality;
using ReamRunner.Services.RateUs;
using ReamRunner.Services.Sound;

namespace ReamRunner.Tests.Framework.Contracts;

/// <summary>The booted game's managers each publish the contract attached to their own scene object.</summary>
public sealed class ManagerContractTests : WholeGameTest
{
    private readonly RecordedGameWorld _t = new();

    /// <summary>
    /// The recorded world is torn down before the base class does its own cleanup.
    /// </summary>
    public override void Dispose()
    {
        _t.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The tests run from the least to the most specific, and each relies on the one before: the
    /// contract exists, its target is a game object, that object has the manager, and the lookup by
    /// target gives the same instance. Null means that all four hold.
    /// </summary>
    private static string? Check<TContract, TManager>(TContract? registered) where TContract : Contract<TContract>, new() where TManager : Component
    {
        string name = typeof(TContract).Name;
        if (registered is null) return $"{name}: not registered";
        if (registered.Target is not GameObject go) return $"{name}: no scene object as its target";
        if (go.GetComponent<TManager>() is null) return $"{name}: its target {go.Name} has no {typeof(TManager).Name}";
        // Get on the manager's object hands back the very contract the container holds.
        return ReferenceEquals(Contract<TContract>.TryGet(go), registered) ? null : $"{name}: not listed for its target";
    }

    [Fact]
    public void Every_managers_contract_is_the_one_on_its_own_scene_object()
    {
        Boot(_t);

        // The container named in each row is part of what is checked. A contract registered in
        // App.Common but looked up in Modules.All would come back as "not registered".
        string?[] problems =
        [
            Check<CAds, AdsManager>(Modules.All.Resolve<CAds>()),
            Check<CGameAds, MGameAds>(App.Common.Resolve<CGameAds>()),
            Check<CSound, MSound>(App.Common.Resolve<CSound>()),
            Check<CRateUs, MRateUs>(App.Common.Resolve<CRateUs>()),
            Check<CNetworkManager, NetworkManager>(Modules.All.Resolve<CNetworkManager>()),
            Check<CQM, QualityManager>(Modules.All.Resolve<CQM>()),
            Check<COfflineBonusX, OfflineBonusX>(Modules.All.Resolve<COfflineBonusX>()),
            Check<CShadersWarmUpHelper, MShadersWarmUpHelper>(Modules.All.Resolve<CShadersWarmUpHelper>()),
            Check<CCamera, MCamera>(App.Common.Resolve<CCamera>()),
            Check<CDamagePopupInfo, MDamagePopupInfo>(App.Common.Resolve<CDamagePopupInfo>()),
            Check<CInput, MInput>(Modules.All.Resolve<CInput>()),
        ];
        // OfType drops the nulls, so the comparison fails with the list of problem texts as its
        // message.
        Assert.Equal([], problems.OfType<string>());
    }
}
