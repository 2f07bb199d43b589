using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.Editor;

/// <summary>
/// Proves a draft after every edit on a worker thread of its own, so no frame waits for a search. Only the newest
/// edit is proved: a proof under way when a newer edit comes stops at its next slice, and an answer that arrives
/// for an older version is dropped. The frame asks <see cref="TryTake"/>, which never blocks.
/// </summary>
public sealed class LiveProof : IDisposable
{
    private readonly object _gate = new();
    private readonly Thread _worker;
    private string? _request;
    private int _requestVersion = -1, _slack;
    private bool _bonus;
    private volatile int _latest = -1;
    private ProofAnswer? _answer;
    private bool _disposed;

    public LiveProof()
    {
        _worker = new Thread(Work) { IsBackground = true, Name = "Live proof" };
        _worker.Start();
    }

    /// <summary>The version the newest request is for.</summary>
    public int LatestVersion => _latest;

    /// <summary>
    /// Asks for the proof of this version of the draft; the level is copied, so the draft may change at once. Without
    /// <paramref name="bonus"/>, a draft that sets no bonus is proven with none.
    /// </summary>
    public void Ask(LevelFile level, int version, int slack, bool bonus = true)
    {
        ArgumentNullException.ThrowIfNull(level);
        string text = LevelFileReader.Write(level);
        lock (_gate)
        {
            _request = text;
            _requestVersion = version;
            _slack = slack;
            _bonus = bonus;
            _latest = version;
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>The newest answer for the newest version, once each; an answer for an older version is never given.</summary>
    public bool TryTake(out ProofAnswer answer)
    {
        lock (_gate)
        {
            answer = _answer!;
            _answer = null;
            return answer is not null && answer.Version == _latest;
        }
    }

    /// <summary>Lets the worker go: it stops at its proof's next slice (or once a measure under way ends), never waited for.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _latest = -1;
            Monitor.Pulse(_gate);
        }
    }

    private void Work()
    {
        while (true)
        {
            string text;
            int version, slack;
            bool bonus;
            lock (_gate)
            {
                while (_request is null && !_disposed) Monitor.Wait(_gate);
                if (_disposed) return;
                (text, version, slack, bonus) = (_request!, _requestVersion, _slack, _bonus);
                _request = null;
            }
            try
            {
                var draft = LevelFileReader.Deserialize("draft", text);
                DraftProof.Run(draft, version, slack, answer => Offer(answer), () => _latest != version || _disposed, DraftProof.ProgressEvery, bonus);
            }
            catch (Exception e) when (e is BoardOverlapException or InvalidOperationException or ArgumentException or AggregateException or LevelFileException)
            {
                // A board the rules core cannot play through (a group swept onto an island on some far board): the
                // proof says so at the level, and the editor goes on.
                var error = new DraftError(new LevelError("$", "proof", (e.InnerException ?? e).Message), null, null);
                Offer(new ProofAnswer { Version = version, Verdict = ProofVerdict.BrokenRules, Errors = [error], Measured = true });
            }
        }
    }

    private void Offer(ProofAnswer answer)
    {
        lock (_gate)
        {
            if (answer.Version == _latest) _answer = answer;
        }
    }
}
