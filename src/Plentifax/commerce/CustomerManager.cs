using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The queue of customers at the desk; the one at the head bears the current offer. So far it
/// counts the queue and notes how the head customer leaves; the customers themselves are still to come.
/// </summary>
public sealed class CustomerManager : Component
{
    public static CustomerManager instance = null!;

    /// <summary>How many customers were placed when the desk opened.</summary>
    public int placedCustomerCount;
    /// <summary>Every call received, in order, written as "Method()".</summary>
    public readonly List<string> received = new();

    protected override void Awake() => instance = this;

    protected override void Start() => placedCustomerCount = GameController.instance.customerCount;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>The offer was sold: the head customer cheers and leaves.</summary>
    public void OnFirstCustomerHappy() => received.Add("OnFirstCustomerHappy()");

    /// <summary>The offer was rejected: the head customer storms off.</summary>
    public void OnFirstCustomerRejected() => received.Add("OnFirstCustomerRejected()");
}
