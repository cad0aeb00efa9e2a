using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The queue at the sales desk. The customer at the head is the face of the current offer: a sale
/// sends it off cheering, a rejection sends it off in a huff, and 1.5 s later a new customer walks
/// in while the others move up a place. Looks are dealt like cards: every look once before any repeats.
/// </summary>
public sealed class CustomerManager : Component
{
    /// <summary>Seconds between a customer leaving and the next one coming in.</summary>
    public const float NewCustomerDelay = 1.5f;

    public static CustomerManager instance = null!;

    public Prefab customerTemplate = null!;
    /// <summary>Places of the queue, index 0 at the desk; at least as many as the game's customer count.</summary>
    public Transform[] customerLocations = [];
    public Transform newCustomerLocation = null!;
    /// <summary>The queue, head first.</summary>
    public List<CustomerController> customers = new();
    public float shiftLocationTime = 0.25f;
    public int customerLookCount = 11;
    public List<int> typeIndexes = new();
    public List<int> unusedTypeIndexes = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    protected override void Start()
    {
        typeIndexes = new List<int>();
        for (int i = 0; i < customerLookCount; i++) typeIndexes.Add(i);
        unusedTypeIndexes.Clear();
        SpawnFirstCustomers();
    }

    public void OnFirstCustomerHappy()
    {
        // A short queue can be empty for a moment between a leaver and the newcomer; nobody is there to cheer.
        if (customers.Count == 0) return;
        customers[0].BeHappyAndLeave();
        OnCustomerLeft();
    }

    public void OnFirstCustomerRejected()
    {
        if (customers.Count == 0) return;
        customers[0].BeAngryAndLeave();
        OnCustomerLeft();
    }

    public void OnCustomerLeft()
    {
        customers.RemoveAt(0);
        Invoke(GetNewCustomer, NewCustomerDelay);
    }

    public void GetNewCustomer()
    {
        var customer = Spawn(newCustomerLocation);
        customer.InitComponents();
        customer.EnterStore();
        ShiftCustomerLocations();
    }

    public void ShiftCustomerLocations()
    {
        for (int i = 0; i < customers.Count; i++) customers[i].GoToLocationAndWait(customerLocations[i], shiftLocationTime);
    }

    public int GetNextRandomLook()
    {
        if (unusedTypeIndexes.Count == 0) unusedTypeIndexes = new List<int>(typeIndexes);
        int index = Rng.Range(0, unusedTypeIndexes.Count);
        int look = unusedTypeIndexes[index];
        unusedTypeIndexes.RemoveAt(index);
        return look;
    }

    /// <summary>The queue a new game opens with: everybody already in place, nobody walking in.</summary>
    public void SpawnFirstCustomers()
    {
        int count = GameController.instance.customerCount;
        for (int i = 0; i < count; i++) Spawn(customerLocations[i]);
    }

    CustomerController Spawn(Transform at)
    {
        var go = customerTemplate.Instantiate(transform);
        go.transform.SetPositionAndRotation(at.position, at.rotation);
        var customer = go.GetComponent<CustomerController>()!;
        customer.EnableRandomLook(GetNextRandomLook());
        customers.Add(customer);
        return customer;
    }
}
