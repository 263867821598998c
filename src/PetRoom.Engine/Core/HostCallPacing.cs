namespace PetRoom.Engine;

/// <summary>
/// How many queued host calls one frame may deliver: as many as fit in a time budget, at least one, so a host that
/// floods the queue costs frames their budget and not their rate. A backlog is told once when it starts and once
/// when it has cleared, not once per frame.
/// </summary>
public sealed class HostCallPacing
{
    private double _deadline;
    private int _deliveredThisFrame;
    private bool _inBacklog;
    private int _backlogFrames;
    private long _backlogDelivered;

    /// <param name="budgetSeconds">Time one frame may spend on host calls; 0 or less means no limit.</param>
    public HostCallPacing(double budgetSeconds)
    {
        BudgetSeconds = budgetSeconds;
    }

    public double BudgetSeconds { get; set; }

    /// <summary>A backlog is being worked off over several frames.</summary>
    public bool InBacklog => _inBacklog;

    public void BeginFrame(double now)
    {
        _deadline = now + BudgetSeconds;
        _deliveredThisFrame = 0;
    }

    /// <summary>Whether one more call may go now; the first of a frame always may.</summary>
    public bool MayDeliver(double now) => _deliveredThisFrame == 0 || BudgetSeconds <= 0 || now < _deadline;

    public void Delivered() => _deliveredThisFrame++;

    /// <summary>
    /// Closes the frame with <paramref name="waiting"/> calls left in the queue; returns the line to log when a backlog
    /// starts or clears (null otherwise), and its per-frame detail in <paramref name="detail"/> while one lasts.
    /// </summary>
    public string? EndFrame(int waiting, out string? detail)
    {
        detail = null;
        if (waiting > 0)
        {
            detail = $"[Engine] Host calls: {_deliveredThisFrame} delivered this frame, {waiting} wait for the next";
            if (_inBacklog)
            {
                _backlogFrames++;
                _backlogDelivered += _deliveredThisFrame;
                return null;
            }
            _inBacklog = true;
            _backlogFrames = 1;
            _backlogDelivered = _deliveredThisFrame;
            return $"[Engine] Host calls arrive faster than a frame's budget ({BudgetSeconds * 1000:0.#} ms): {waiting} wait, delivered in order over the next frames";
        }
        if (!_inBacklog) return null;
        _inBacklog = false;
        var frames = _backlogFrames + 1;
        var delivered = _backlogDelivered + _deliveredThisFrame;
        return $"[Engine] Host call backlog cleared: {delivered} calls over {frames} frames";
    }
}
