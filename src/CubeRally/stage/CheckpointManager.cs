using CubeRally.Car;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;

namespace CubeRally.Stage;

/// <summary>
/// Counts a run's passages with one trigger volume moved from checkpoint to checkpoint: this object
/// ("Next Checkpoint") waits on the checkpoint to drive through next, and <see cref="LastCp"/>
/// ("Last Checkpoint") holds the one passed last, where a fallen car is put back. The first passage
/// starts the clock, the third hides the start information, the ninth ends the run.
/// </summary>
public sealed class CheckpointManager : Behaviour
{
    public const string ObjectName = "Next Checkpoint";
    public const string LastName = "Last Checkpoint";
    public const int FinishPassage = 9;

    public GameObject LastCp = null!;
    public int NextPos;
    public int CheckpointIndex;
    public AudioSource Ting = null!;
    public AudioClip Checkpoint = null!;
    public AudioClip CheckpointMain = null!;

    private readonly List<GameObject> _checkpoints = new();
    private long _passedInFrame = -1;
    private bool _warnedEmpty;

    protected override void Start()
    {
        // Armed only once it stands on the first checkpoint: a car that starts inside the volume's
        // authored place must not count as a passage.
        SetTrigger(false);
        Invoke(nameof(FindNextCheckpoint), 0.5f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerBody.Is(other)) return;
        // A car made of several colliders enters with each of them in the same step: one passage.
        if (_passedInFrame == Time.FrameCount) return;
        _passedInFrame = Time.FrameCount;
        FindNextCheckpoint();
        CheckpointChanged();
    }

    private void FindNextCheckpoint()
    {
        LastCp.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        _checkpoints.Clear();
        World.FindAllWithTag(CheckpointGates.CheckpointTag, _checkpoints);
        if (_checkpoints.Count == 0)
        {
            // Nothing to drive through: the volume stays where it stands, switched off, and no run is counted.
            SetTrigger(false);
            if (!_warnedEmpty) World.Log.Log("no checkpoints in this stage: passages are not counted");
            _warnedEmpty = true;
            return;
        }
        SetTrigger(true);
        // The list can shrink between calls; start over from the first rather than fail.
        if (NextPos >= _checkpoints.Count) NextPos = 0;
        var target = _checkpoints[NextPos].Transform;
        Transform.SetPositionAndRotation(target.Position, target.Rotation);
        NextPos++;
        if (NextPos == _checkpoints.Count) NextPos = 0;
    }

    private void CheckpointChanged()
    {
        CheckpointIndex++;
        Ting.Clip = Checkpoint;
        if (CheckpointIndex == 3)
        {
            World.FindObjectOfType<StageTimer>()?.TimerMid();
        }
        else if (CheckpointIndex == 1)
        {
            World.FindObjectOfType<StageTimer>()?.TimerStart();
            Ting.Clip = CheckpointMain;
        }
        if (CheckpointIndex == FinishPassage)
        {
            Ting.Clip = CheckpointMain;
            World.FindObjectOfType<StageTimer>()?.TimerEnd();
            CarMove.MovePlayer = false;
            World.FindObjectOfType<StageUI>()?.ContinueUIEnable();
        }
        else if (CheckpointIndex == 5)
        {
            Ting.Clip = CheckpointMain;
        }
        Ting.Play();
    }

    private void SetTrigger(bool on)
    {
        for (int i = 0; i < GameObject.ComponentCount; i++)
        {
            if (GameObject.GetComponentAt(i) is Collider c && c.IsTrigger) c.Enabled = on;
        }
    }
}
