using OutbreakCity.Game.Session;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Player;

public sealed partial class StatesManager
{
    /// <summary>Distance of the camera in the death view after a death on foot and in a vehicle.</summary>
    public const float DeathViewDistance = 3.2f, DeathInVehicleViewDistance = 6f;

    private readonly List<Joint> ragdollJoints = new();
    private bool ragdollActive;

    /// <summary>True while the body lies as a ragdoll (from the death until the next start-up).</summary>
    public bool isRagdoll => ragdollActive;

    /// <summary>Puts the pelvis collider back where the first start-up found it (a ragdoll moves it).</summary>
    public void SetupPelvis()
    {
        if (pelColPos is null) return;
        if (offsetPelPos != Vector3.Zero)
        {
            pelColPos.localPosition = offsetPelPos;
            pelColPos.localEulerAngles = offsetPelRot;
        }
        else
        {
            offsetPelPos = pelColPos.localPosition;
            offsetPelRot = pelColPos.localEulerAngles;
        }
    }

    /// <summary>
    /// Arms the ragdoll parts of the model while the character lives: kinematic, colliders off and
    /// triggers, joints off. The bodies are switched off as well, so a crowd of living characters
    /// costs the physics nothing for them.
    /// </summary>
    public void SetupRagdoll()
    {
        ragdollColliders.Clear();
        ragdollRigids.Clear();
        ragdollJoints.Clear();
        if (activeModel is not null)
        {
            // The limbs lie where the last ragdoll left them: stand the rig up before the animator takes over.
            if (ragdollActive) anim?.avatar?.RestoreBindPose();
            int layer = isAI ? Layers.Ragdoll : Layers.PlayerRagdoll;
            foreach (var rb in activeModel.GetComponentsInChildren<Rigidbody>(true))
            {
                if (rb == rigid) continue;
                var joint = rb.GetComponent<Joint>();
                if (joint is not null)
                {
                    joint.enabled = false;
                    ragdollJoints.Add(joint);
                }
                var col = rb.GetComponent<Collider>();
                if (col is not null)
                {
                    col.enabled = false;
                    col.isTrigger = true;
                    ragdollColliders.Add(col);
                }
                rb.velocity = Vector3.Zero;
                rb.isKinematic = true;
                rb.drag = 1f;
                rb.enabled = false;
                rb.gameObject.layer = layer;
                ragdollRigids.Add(rb);
            }
        }
        ragdollActive = false;
        if (isAI) root?.SetActive(false);
    }

    /// <summary>Hands the body over to the ragdoll, which carries on with the living body's speed.</summary>
    public void EnableRagdoolActual()
    {
        if (ragdollActive) return;
        bool hasRagdoll = ragdollRigids.Count > 0 || (isAI && root is not null);
        if (!hasRagdoll)
        {
            // No ragdoll on this model: the living body keeps the corpse on the ground, the model lies down.
            if (rigid is not null && !rigid.isKinematic) rigid.velocity = new Vector3(0f, MathF.Min(rigid.velocity.Y, 0f), 0f);
            if (activeModel is not null)
                activeModel.transform.SetLocalPositionAndRotation(modelLocalPosition + new Vector3(0f, 0.15f, 0f), modelLocalRotation * Quat.Euler(-90f, 0f, 0f));
            return;
        }
        ragdollActive = true;
        if (isAI) root?.SetActive(true);
        if (controllerCollider is not null) controllerCollider.enabled = false;
        var velocity = Vector3.Zero;
        if (rigid is not null)
        {
            if (!rigid.isKinematic) velocity = rigid.velocity;
            rigid.isKinematic = true;
        }
        // Parents come before children in the lists, so each joint finds both of its bodies.
        foreach (var rb in ragdollRigids)
        {
            rb.enabled = true;
            rb.isKinematic = false;
            rb.velocity = velocity;
        }
        foreach (var col in ragdollColliders)
        {
            col.enabled = true;
            col.isTrigger = false;
        }
        foreach (var j in ragdollJoints) j.enabled = true;
    }

    /// <summary>The character dies seated in a destroyed vehicle; nothing when already dead.</summary>
    public void DeathInVehicle(bool fromGG)
    {
        if (states.isDead) return;
        curHealth = 0;
        states.isDead = true;
        if (anim is not null) anim.enabled = false;
        if (a_hook is not null) a_hook.enabled = false;
        if (controllerCollider is not null) controllerCollider.enabled = false;
        shadow?.SetActive(false);
        EnableRagdoolActual();
        if (isAI)
        {
            PublishKill(fromGG, headshot: false, weaponId: 0, inVehicle: true);
            aiManager?.AIDeath();
            RaiseDeath(fromGG);
            return;
        }
        RaiseDeath(false);
        // Out of the seat, beside the vehicle.
        transform.position -= transform.right;
        GetComponent<InputHandler>()?.camHandler?.DeathCamera(DeathInVehicleViewDistance);
        GameSession.current.facts.Publish(new PlayerDied(inVehicle: true));
    }
}
