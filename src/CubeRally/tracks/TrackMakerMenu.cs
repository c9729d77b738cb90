using CubeRally.Platform.Audio;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Shell;

namespace CubeRally.Tracks;

/// <summary>
/// The editor's menu, opened and closed with Escape: save the track into one of the player's slots (checked
/// first, with the reason on screen when it fails, and a confirmation before a saved track is replaced), drive
/// it, clear it, or go back to the hub. The working track is kept for the editor's next visit.
/// </summary>
public sealed class TrackMakerMenu : Behaviour
{
    public enum Page { Closed, Main, Slots, Confirm }

    public TrackMaker Maker = null!;

    /// <summary>The menu's canvas: shown while the menu is open.</summary>
    public GameObject Root = null!;
    public GameObject MainPage = null!;
    public GameObject SlotsPage = null!;
    public GameObject ConfirmPage = null!;

    /// <summary>The main page's line: why a save or drive was refused, or where the track was saved.</summary>
    public UIText Message = null!;
    public UIButton[] SlotButtons = Array.Empty<UIButton>();
    public UIText ConfirmText = null!;
    public AudioSource? Ting;

    public Page Shown { get; private set; } = Page.Closed;

    /// <summary>The slot picked on the slots page, waiting for the confirmation.</summary>
    public int PendingSlot { get; private set; } = -1;

    /// <summary>The slot saved last: a test drive runs under it, for its scenery.</summary>
    public static int LastSlot = CustomTrackSlots.FirstIndex;

    private bool _leaving;

    public bool IsOpen => Shown != Page.Closed;

    public bool BlocksEditing => IsOpen || _leaving;

    internal static void ResetStatics() => LastSlot = CustomTrackSlots.FirstIndex;

    protected override void Start()
    {
        World.FindObjectOfType<Fade>()?.FadeDisappear();
        Show(Page.Closed);
    }

    protected override void Update()
    {
        if (_leaving || !World.Input.GetKeyDown(Key.Escape)) return;
        Ting?.Play();
        Show(Shown switch
        {
            Page.Closed => Page.Main,
            Page.Main => Page.Closed,
            _ => Page.Main,
        });
    }

    public void Show(Page page)
    {
        if (page == Page.Main && Shown == Page.Closed) Message.Text = "";
        Shown = page;
        Root.SetActive(page != Page.Closed);
        MainPage.SetActive(page == Page.Main);
        SlotsPage.SetActive(page == Page.Slots);
        ConfirmPage.SetActive(page == Page.Confirm);
        if (page == Page.Slots) FillSlots();
    }

    public void ResumeButton()
    {
        Ting?.Play();
        Show(Page.Closed);
    }

    public void SaveButton()
    {
        Ting?.Play();
        if (Refuse("Cannot save")) return;
        Show(Page.Slots);
    }

    /// <summary>Slot button k (0 to 9) of the slots page.</summary>
    public void SlotButton(int k)
    {
        Ting?.Play();
        int slot = CustomTrackSlots.FirstIndex + k;
        var state = CustomTrackSave.Slot(slot);
        string code = Maker.TrackStrings ?? "";
        if (state.NeedsConfirmation(code))
        {
            PendingSlot = slot;
            string name = CustomTrackSlots.Name(slot);
            ConfirmText.Text = state.BestTime is null
                ? $"{name} is another track. Save over it?"
                : $"{name} is another track, best time {state.BestTime}. Saving over it clears that time. Save over it?";
            Show(Page.Confirm);
            return;
        }
        SaveTo(slot);
    }

    public void ConfirmButton()
    {
        Ting?.Play();
        if (PendingSlot >= 0) SaveTo(PendingSlot);
        PendingSlot = -1;
    }

    public void BackButton()
    {
        Ting?.Play();
        PendingSlot = -1;
        Show(Page.Main);
    }

    public void TestDriveButton()
    {
        Ting?.Play();
        if (Refuse("Cannot drive it")) return;
        TestDrive.Code = Maker.TrackStrings;
        TestDrive.TrackIndex = LastSlot;
        KeysManager.TrackIndex = LastSlot;
        Leave(SceneIndex.Stage);
    }

    public void ClearButton()
    {
        Ting?.Play();
        Maker.DeleteAll();
        Show(Page.Closed);
    }

    public void HubButton()
    {
        Ting?.Play();
        Leave(SceneIndex.Hub);
    }

    /// <summary>Puts the check's reason on the main page and returns true when the working track fails it.</summary>
    private bool Refuse(string what)
    {
        if (TracksCheck.Refusal(Maker.TrackStrings) is not { } why) return false;
        Message.Text = $"{what}: {why}.";
        Show(Page.Main);
        return true;
    }

    private void SaveTo(int slot)
    {
        var keys = World.FindObjectOfType<KeysManager>();
        string? why = keys is null ? "no progress keeper in this scene" : CustomTrackSave.Save(keys, slot, Maker.TrackStrings);
        if (why is null)
        {
            LastSlot = slot;
            Message.Text = $"Saved as {CustomTrackSlots.Name(slot)}: race it at the My tracks booth in the hub.";
        }
        else
        {
            Message.Text = $"Cannot save: {why}.";
        }
        Show(Page.Main);
    }

    private void FillSlots()
    {
        string code = Maker.TrackStrings ?? "";
        for (int k = 0; k < SlotButtons.Length; k++)
        {
            var state = CustomTrackSave.Slot(CustomTrackSlots.FirstIndex + k);
            SlotButtons[k].Label = state.Code == code ? state.Label + " (this track)" : state.Label;
        }
    }

    private void Leave(int scene)
    {
        _leaving = true;
        EditorSession.KeptCode = Maker.TrackStrings ?? "";
        Show(Page.Closed);
        KeysManager.SceneIndex = scene;
        World.FindObjectOfType<Fade>()?.FadeAppear();
    }
}
