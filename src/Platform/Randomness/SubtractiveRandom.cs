namespace OffroadStunts.Platform.Randomness;

/// <summary>
/// The numbers a <see cref="System.Random"/> made with a seed gives (Knuth's subtractive generator, which the base
/// library keeps for seeded instances), drawn without its virtual calls: rain draws a hundred and more every frame.
/// </summary>
internal sealed class SubtractiveRandom
{
    private const int Big = int.MaxValue;
    private const int SeedBase = 161803398;
    private readonly int[] _state = new int[56];
    private int _next;
    private int _nextP = 21;

    public SubtractiveRandom(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = SeedBase - subtraction;
        _state[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            _state[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += Big;
            }
            mj = _state[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55)
                {
                    n -= 55;
                }
                _state[i] -= _state[1 + n];
                if (_state[i] < 0)
                {
                    _state[i] += Big;
                }
            }
        }
    }

    /// <summary>The next number in [0, 1), as <see cref="System.Random.NextDouble"/> gives it.</summary>
    public double NextDouble()
    {
        int next = _next + 1;
        if (next >= 56)
        {
            next = 1;
        }
        int nextP = _nextP + 1;
        if (nextP >= 56)
        {
            nextP = 1;
        }
        var state = _state;
        int value = state[next] - state[nextP];
        if (value == Big)
        {
            value--;
        }
        if (value < 0)
        {
            value += Big;
        }
        state[next] = value;
        _next = next;
        _nextP = nextP;
        return value * (1.0 / Big);
    }
}
