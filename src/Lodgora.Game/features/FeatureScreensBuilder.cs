using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The developers' views of the town's boosts, opened by name like the screens (the window's <c>--open</c>):
/// "CargoCarry" puts the cargo boost on and has two cargo men carry the bed of the house nearest the player from
/// the kerb, where a delivery leaves a piece, back into its slot, the player beside them; "AgentPad" places the player beside the Normal agent's golden pad.
/// </summary>
public static class FeatureScreensBuilder
{
    public static bool OpenSceneScreen(string name)
    {
        switch (name)
        {
            case "CargoCarry": return StartCarry();
            case "AgentPad": return StandByAgentPad();
            default: return false;
        }
    }

    private static bool StartCarry()
    {
        var player = Component.FindObjectOfType<PlayerController>();
        var level = Component.FindObjectOfType<LevelBehaviour>();
        if (player is null || level is null || InstantiateData.Instance?.RewardedObjectMover is not { } template) return false;
        var at = player.Transform.Position;
        var houses = Component.FindObjectsOfType<HouseController>(true)
            .Where(h => h.IsInitialized && h.Map == (Map)PlayerData.LastMap && h.ShopTrigger?.ObjectDeliverPoint is not null)
            .OrderBy(h => Vector3.DistanceSquared(h.Transform.Position, at));
        foreach (var house in houses)
        {
            var slot = house.HouseObjectsSlots.FirstOrDefault(s => s.HouseObjectType == HouseObjectType.Bed && s.ActiveObject is not null)
                       ?? house.HouseObjectsSlots.FirstOrDefault(s => s.ActiveObject is not null);
            if (slot?.ActiveObject is not { } piece) continue;
            PlayerData.RewardedCargoInfoShown = true;
            PlayerData.RewardedCargoFirstFreeUsed = true;
            if (PlayerData.RewardedCargoRemainingTime <= 0) PlayerData.RewardedCargoRemainingTime = GameConfig.RewardedCargoActiveTime.Value;
            // the piece stands where a delivery leaves it, at the kerb, and is carried back into its slot
            var kerb = house.ShopTrigger!.ObjectDeliverPoint!;
            piece.Transform.SetPositionAndRotation(kerb.Position, kerb.Rotation);
            var mover = EngineObject.Instantiate(template, level.Transform);
            mover.Init(piece, slot);
            player.Transform.Position = kerb.Position + new Vector3(-2.5f, 0f, -2.5f);
            player.PlayerCamera?.Snap();
            return true;
        }
        return false;
    }

    private static bool StandByAgentPad()
    {
        var player = Component.FindObjectOfType<PlayerController>();
        var pad = Component.FindObjectsOfType<RewardedAgentTimeController>(true).FirstOrDefault(p => p.Map == Map.Normal && p.GameObject.ActiveInHierarchy);
        if (player is null || pad is null) return false;
        player.Transform.Position = pad.Transform.Position + new Vector3(0f, 0f, -3f);
        player.PlayerCamera?.Snap();
        return true;
    }
}
