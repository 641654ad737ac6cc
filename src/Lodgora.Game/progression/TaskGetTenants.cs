/*
 * Hears offers from two sources, the customer card and the agent, and sends both through one
 * filter that adds at most one step per offer, however many guests it holds.
 */
using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts accepted guest offers: VIP ones only, any, or those with a guest of the job.</summary>
public class TaskGetTenants : Task
{
    [SerializeField] private JobType _targetJob = default;
    [SerializeField] private bool _targetAnyJob = true;
    [SerializeField] private bool _targetVIP = default;

    public override string IconGlyph => "☺";

    protected override void SubscribeTaskEvents()
    {
        CustomerCardElement.CustomerSpawned += OnOffer;
        RewardedAgentBehaviour.AgentCalledCustomer += OnAgentOffer;
    }

    protected override void UnsubscribeTaskEvents()
    {
        CustomerCardElement.CustomerSpawned -= OnOffer;
        RewardedAgentBehaviour.AgentCalledCustomer -= OnAgentOffer;
    }

    private void OnAgentOffer(HouseController house, CustomerSpawnData offer) => OnOffer(offer);

    private void OnOffer(CustomerSpawnData offer)
    {
        // The VIP flag overrides the job settings: when it is set, only a non-null ReqRating
        // counts. Otherwise _targetAnyJob accepts the offer at once, or one non-null guest entry
        // of _targetJob is enough.
        bool counts = _targetVIP ? offer.ReqRating is not null
            : _targetAnyJob || offer.AIData.Any(d => d is not null && d.JobType == _targetJob);
        if (counts) IncreaseTaskProgress(1);
    }
}
