using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LumenIsles.Board.Model;

/// <summary>
/// The boards one move away from a board, the step every search takes: the board is put at its key, each input
/// is tried in turn, and while the loop body runs the board stands at the successor, whose key is
/// <see cref="Key"/>; the next <see cref="MoveNext"/> takes the move back. Once <see cref="MoveNext"/> says no
/// more, the board stands at the key again. A body that leaves the loop early leaves the board at that successor.
/// </summary>
/// <remarks>
/// <code>
/// var next = new BoardSuccessors(board, codec, inputs, key);
/// while (next.MoveNext()) { /* board at the successor: next.Key, next.Input, next.Object */ }
/// </code>
/// <see cref="MoveNext"/> is a call of its own, never inlined: inlined, the move's refusals and sweep crowded the
/// searches' loops, whose values went to the stack, and the searches ran some 3 % slower than the loop written out
/// in each; a call per successor costs less than that.
/// </remarks>
public ref struct BoardSuccessors
{
    private readonly BoardModel _board;
    private readonly BoardStateCodec _codec;
    private readonly ReadOnlySpan<BoardMove> _inputs;
    private readonly UInt128 _key;
    private readonly ReadOnlySpan<int> _left;
    private BoardStep _step;
    private bool _stepped;
    private int _input;

    /// <summary>
    /// The successors of the board at <paramref name="key"/> under each of <paramref name="inputs"/>; given
    /// <paramref name="left"/> (a count per input), an input with none left is not tried.
    /// </summary>
    public BoardSuccessors(BoardModel board, BoardStateCodec codec, List<BoardMove> inputs, UInt128 key, ReadOnlySpan<int> left = default)
    {
        _board = board;
        _codec = codec;
        _inputs = CollectionsMarshal.AsSpan(inputs);
        _key = key;
        _left = left;
        _input = -1;
        codec.Decode(key, board);
    }

    /// <summary>The index in the inputs of the move that made the successor.</summary>
    public readonly int Input => _input;

    /// <summary>The successor's key.</summary>
    public UInt128 Key { get; private set; }

    /// <summary>The object the move changed.</summary>
    public readonly int Object => _step.Object;

    /// <summary>Takes the last move back and tries the next inputs until the board accepts one; false when none is left.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public bool MoveNext()
    {
        if (_stepped)
        {
            _board.TakeBack(_step);
            _stepped = false;
        }
        var board = _board;
        var inputs = _inputs;
        int input = _input;
        while (++input < inputs.Length)
        {
            if (!_left.IsEmpty && _left[input] == 0) continue;
            if (!board.TryStep(inputs[input], out var step)) continue;
            (_input, _step, _stepped) = (input, step, true);
            Key = _codec.Replace(_key, board, step.Object);
            return true;
        }
        _input = input;
        return false;
    }
}
