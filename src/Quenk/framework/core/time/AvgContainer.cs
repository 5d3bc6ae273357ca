namespace Quenk;

/// <summary>
/// A trimmed running average: samples are kept sorted, the outer ones are ignored once there are
/// enough, and the list is cut back to its middle when it grows to the recalculation size.
/// </summary>
public sealed class AvgContainer
{
    private readonly int _minSamplesAmount;
    private readonly int _recalcSamplesAtAmount;
    private readonly List<double> _samples = new();

    public AvgContainer(int minSamples, int recalcSamplesAt)
    {
        _minSamplesAmount = Math.Max(1, minSamples);
        _recalcSamplesAtAmount = Math.Max(_minSamplesAmount, recalcSamplesAt);
    }

    /// <summary>The current average; 0 before the first sample.</summary>
    public double AvgValue { get; private set; }

    /// <summary>Number of samples held.</summary>
    public int Count => _samples.Count;

    /// <summary>The samples, sorted ascending.</summary>
    public IReadOnlyList<double> Samples => _samples;

    /// <summary>Inserts a sample in order, trims the list when it is full and recomputes the average.</summary>
    public void AddSample(double newSample)
    {
        int index = _samples.Count;
        for (int i = 0; i < _samples.Count; i++)
        {
            if (_samples[i] >= newSample)
            {
                index = i;
                break;
            }
        }

        _samples.Insert(index, newSample);

        if (_samples.Count >= _recalcSamplesAtAmount)
        {
            int toRemove = _samples.Count - _minSamplesAmount;
            bool fromStart = toRemove % 2 == 1;
            for (int i = 0; i < toRemove; i++)
            {
                _samples.RemoveAt(fromStart ? 0 : _samples.Count - 1);
                fromStart = !fromStart;
            }
        }

        int count = _samples.Count;
        int skip = count < _minSamplesAmount ? 0 : (count - _minSamplesAmount) / 2;
        int take = count < _minSamplesAmount ? count : _minSamplesAmount;
        double sum = 0;
        for (int i = skip; i < skip + take; i++)
        {
            sum += _samples[i];
        }

        AvgValue = sum / take;
    }

    /// <summary>Empties the samples; the average stays until the next sample.</summary>
    public void Clear() => _samples.Clear();
}
