using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Physics;

namespace Nightgift.Game.Player;

/// <summary>
/// The view ray: whatever usable object sits at the centre of the view shows the cursor icon, and a
/// tap anywhere (or E) uses it.
/// </summary>
public class PlayerInteract : Behaviour
{
    [Required] public Transform? cam;
    [Required] public GameObject? cursorIcon;
    public bool interactable = true;
    public InteractObject? selectingObject;
    public float distance = 6.5f;

    public bool Interactable
    {
        set
        {
            interactable = value;
            if (!value) cursorIcon!.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!interactable) return;
        var running = engine.Time.timeScale > 0f;
        if (engine.Physics.Raycast(cam!.position, cam.forward, out var hit, distance) && running)
        {
            selectingObject = hit.collider.GetComponent<InteractObject>();
            cursorIcon!.SetActive(selectingObject != null && selectingObject.interactable);
        }
        else
        {
            cursorIcon!.SetActive(false);
            selectingObject = null;
        }
        if ((engine.Input.GetKeyDown(Key.E) || engine.Input.GamePointerDown) && running && selectingObject != null)
            selectingObject.InvokeEvent();
    }
}
