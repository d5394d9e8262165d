using Coil.Game.Flow;

namespace Coil.Game.Motion;

/// <summary>The travelling thickness wave at one moment: the width a head or piece shows for its
/// index and extra thickness. Shared by the passes that write scales, so they agree to the bit.</summary>
internal sealed class ThicknessWave
{
    /// <summary>Piece indices with a precomputed sine and cosine; a body of 400 000 points has fewer.</summary>
    public const int TableSize = 1024;

    // sin(0.6 k - 9.6 t) = sin(0.6 k) cos(9.6 t) - cos(0.6 k) sin(9.6 t): one sine and cosine per
    // frame and two per piece index, made once, in place of a sine per piece.
    private static readonly double[] SinOfIndex = Table(Math.Sin);
    private static readonly double[] CosOfIndex = Table(Math.Cos);

    // This moment's amplitude times wave per index, filled as far as the longest body needs.
    private readonly double[] _offsetOfIndex = new double[TableSize];
    private int _filled;
    private double _t, _cosTime, _sinTime;

    /// <summary>Sets the moment, <paramref name="t"/> seconds of game time. Kept in double so the
    /// phase stays exact over long sessions.</summary>
    public void At(double t)
    {
        _t = t;
        double timePhase = SnakeSinSystem.Frequency * SnakeSinSystem.WaveSpeed * t;
        _cosTime = Math.Cos(timePhase);
        _sinTime = Math.Sin(timePhase);
        _filled = 0;
    }

    /// <summary>The width (x and z of the scale) at piece index <paramref name="k"/> (0 for the head).</summary>
    public float WidthAt(int k, float scaleData) =>
        (float)(GameConstants.SNAKE_HEAD_SCALE + scaleData + SnakeSinSystem.Amplitude * Wave(k));

    /// <summary>This moment's offsets of the width from base and thickness for indices below
    /// <paramref name="count"/> (at most <see cref="TableSize"/>): the width at k is
    /// <c>(float)((double)(SNAKE_HEAD_SCALE + scaleData) + offsets[k])</c>, as <see cref="WidthAt"/> gives it.</summary>
    public ReadOnlySpan<double> Offsets(int count)
    {
        count = Math.Min(count, TableSize);
        for (int k = _filled; k < count; k++)
            _offsetOfIndex[k] = SnakeSinSystem.Amplitude * Wave(k);
        if (count > _filled)
            _filled = count;
        return _offsetOfIndex.AsSpan(0, _filled);
    }

    private double Wave(int k) => (uint)k < TableSize
        ? SinOfIndex[k] * _cosTime - CosOfIndex[k] * _sinTime
        : Math.Sin(SnakeSinSystem.Frequency * (k - SnakeSinSystem.WaveSpeed * _t));

    private static double[] Table(Func<double, double> f)
    {
        var table = new double[TableSize];
        for (int k = 0; k < TableSize; k++)
            table[k] = f(SnakeSinSystem.Frequency * k);
        return table;
    }
}
