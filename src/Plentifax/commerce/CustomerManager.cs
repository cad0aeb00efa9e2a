using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The queue at the sales desk. The customer at the head is the face of the current offer: a sale
/// sends it off cheering, a rejection sends it off in a huff, and 1.5 s later a new customer walks
/// in while the others move up a place. Looks are dealt like cards: every look once before any repeats.
/// A customer who has gone out of the back door is switched off and kept, and walks in again later
/// as the next new customer, with the look dealt then.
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
    // Customers who have left and are out of sight, switched off until they come in again.
    readonly Stack<CustomerController> gone = new();
    Action? getNewCustomer;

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
        InvokeUnkept(getNewCustomer ??= GetNewCustomer, NewCustomerDelay);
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
        if (unusedTypeIndexes.Count == 0) unusedTypeIndexes.AddRange(typeIndexes);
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
        CustomerController? again = null;
        while (again == null && gone.TryPop(out var kept)) if (kept.Alive()) again = kept;
        CustomerController customer;
        if (again != null)
        {
            customer = again;
            customer.Renew();
            customer.transform.SetPositionAndRotation(at.position, at.rotation);
        }
        else
        {
            var go = customerTemplate.Instantiate(transform);
            go.transform.SetPositionAndRotation(at.position, at.rotation);
            customer = go.GetComponent<CustomerController>()!;
            customer.home = this;
        }
        customer.EnableRandomLook(GetNextRandomLook());
        if (again != null) customer.gameObject.SetActive(true);
        customers.Add(customer);
        return customer;
    }

    /// <summary>A customer who left is out of sight now: kept, switched off, for a later newcomer.</summary>
    internal void Gone(CustomerController customer)
    {
        customer.gameObject.SetActive(false);
        gone.Push(customer);
    }
}
