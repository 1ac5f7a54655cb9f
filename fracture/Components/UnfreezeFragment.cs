using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Fracture;

/// <summary>Holds a pre-computed fragment in place until a hard enough impact or a trigger contact releases it (and by default its siblings).</summary>
public sealed class UnfreezeFragment : Behaviour
{
    public TriggerOptions triggerOptions = new();
    public bool unfreezeAll = true;
    public Action? onFractureCompleted;

    private bool isFrozen = true;

    public bool IsFrozen => isFrozen;

    protected override void OnContact(Contact contact)
    {
        if (!isFrozen || contact.ContactCount == 0) return;
        if (triggerOptions.Qualifies(contact, Time.FixedDeltaTime)) Unfreeze();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isFrozen) return;
        if (!triggerOptions.filterCollisionsByTag || triggerOptions.IsTagAllowed(other.Object.Tag)) Unfreeze();
    }

    /// <summary>Releases this fragment, or every active sibling fragment, then fires the completion event.</summary>
    public void Unfreeze()
    {
        Transform? root = Transform.Parent;
        if (unfreezeAll && root != null)
        {
            foreach (Transform child in root.Children.ToArray())
                if (child.Object.ActiveInHierarchy)
                    foreach (UnfreezeFragment fragment in child.Object.GetComponents<UnfreezeFragment>())
                        fragment.UnfreezeThis();
        }
        else
        {
            UnfreezeThis();
        }
        onFractureCompleted?.Invoke();
    }

    /// <summary>Lets physics move the fragment.</summary>
    public void UnfreezeThis()
    {
        Rigidbody? body = Object.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Constraints = RigidbodyConstraints.None;
            body.WakeUp();
        }
        isFrozen = false;
    }
}
