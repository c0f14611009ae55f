/*
 * Passes locks, placement, speeds and reach on to PlayerMovement and PlayerInteract, and keeps the
 * carried item itself in currentItem. InteractObject reaches it through the static instance,
 * calling CheckItem and then RemoveItem before its action runs. HeldItemClearance compares
 * currentItem each frame, so a swap made here is picked up there.
 */
using System.Numerics;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;

namespace Nightgift.Game.Player;

/// <summary>
/// The player rig's entry point for chapter scripts, pages, interactable objects and scene events:
/// locks, placement at the scene's markers, the one carried item, and speeds. The work itself is
/// done by the movement and interaction behaviours, whose switches it sets.
/// </summary>
[Instance]
public class PlayerManager : Behaviour
{
    public static PlayerManager? instance => InstanceOf<PlayerManager>();
    [Required] public PlayerMovement? movement;
    [Required] public PlayerInteract? interact;
    [Required] public Transform? cam;
    public Item? currentItem;
    [Required] public Transform? arrPos;
    [Required] public Transform? arrEye;
    [Required] public Transform? arrLookDir;

    /// <summary>
    /// The setters do more than set flags: they end a sprint, stop the body and hide the cursor
    /// icon.
    /// </summary>
    public void LockAll()
    {
        movement!.LockCam = true;
        movement.LockMovement = true;
        interact!.Interactable = false;
    }

    public void UnlockAll()
    {
        movement!.LockCam = false;
        movement.LockMovement = false;
        interact!.Interactable = true;
    }

    /// <summary>
    /// Leaves interaction as it was, so after LockAll it stays off.
    /// </summary>
    public void LockMovement()
    {
        movement!.LockCam = false;
        movement.LockMovement = true;
    }

    public void LockInteract() => interact!.Interactable = false;

    public void ArrangePlayer()
    {
        var dir = arrLookDir!.position - arrEye!.position;
        var look = MathX.LookRotation(dir, Vector3.UnitY);
        var e = MathX.ToEuler(look);
        // Roll is dropped, and UpdatePosAndAngle takes 360 off a pitch of 85 or more: 350 becomes
        // -10.
        movement!.UpdatePosAndAngle(arrPos!.position, new Vector3(e.X, e.Y, 0f));
    }

    public void AddItem(string name)
    {
        if (currentItem != null) Destroy(currentItem.gameObject);
        // Cleared before the load, so a missing template leaves empty hands, not a destroyed item.
        currentItem = null;
        var template = engine.Resources.Load<Template>("Prefabs/" + name);
        if (template == null)
        {
            engine.Log.Error($"PlayerManager: there is no item 'Prefabs/{name}'; the player carries nothing.");
            return;
        }
        var obj = template.Instantiate();
        obj.transform.SetParent(cam, worldPositionStays: true);
        obj.transform.localPosition = Vector3.Zero;
        obj.transform.localRotation = Quaternion.Identity;
        currentItem = obj.GetComponent<Item>();
    }

    public void RemoveItem()
    {
        if (currentItem == null) return;
        Destroy(currentItem.gameObject);
        currentItem = null;
    }

    public bool CheckItem(string itemName) => currentItem != null && currentItem.itemName == itemName;

    public Item? GetItem() => currentItem;

    public void InteractDistance(float dis) => interact!.distance = dis;

    /// <summary>
    /// The value of sen holds until the sensitivity setting next changes, which overwrites it.
    /// </summary>
    public void SetMovementSpeed(float speed, float sen) => movement!.SetSpeed(speed, sen);

    public void SetMouseSen(float sen) => movement!.SetMouseSen(sen);
}
