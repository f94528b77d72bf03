using System.Globalization;

namespace Corvel.Screens;

/// <summary>
/// Counts a text from the number it shows to a target in about twenty steps, one value every 0.02 seconds;
/// targets given while it counts wait their turn and start from where the last one ended.
/// </summary>
public sealed class AutoNumberAnimation : Behaviour
{
    public const float Interval = 0.02f;
    public const int Steps = 20;

    /// <summary>The text it drives; the text on its own object when not set.</summary>
    public Text? m_text;

    private readonly Queue<int> m_Queue = new();
    private readonly List<int> m_lst = new();
    private bool m_IsBusy;
    private int m_Index;
    private float m_Elapsed;

    public bool IsBusy => m_IsBusy;

    /// <summary>Targets still waiting behind the running one.</summary>
    public int QueuedCount => m_Queue.Count;

    protected override void Awake() => m_text ??= GetComponent<Text>();

    /// <summary>Queues a target and starts counting when nothing is running.</summary>
    public void DoNumber(int number)
    {
        m_Queue.Enqueue(number);
        if (!m_IsBusy) StartNext();
    }

    /// <summary>The values from <paramref name="from"/> to <paramref name="to"/>: steps of a twentieth of the way (at least one), then the target itself.</summary>
    public static List<int> Sequence(int from, int to)
    {
        var values = new List<int>();
        long step = ((long)to - from) / Steps;
        if (to > from)
        {
            step = Math.Max(step, 1);
            for (long v = from; v < to; v += step) values.Add((int)v);
        }
        else if (to < from)
        {
            step = Math.Min(step, -1);
            for (long v = from; v > to; v += step) values.Add((int)v);
        }
        values.Add(to);
        return values;
    }

    protected override void Update()
    {
        if (!m_IsBusy) return;
        m_Elapsed += Time.DeltaTime;
        // Sums of frame times fall a hair short of exact multiples.
        while (m_IsBusy && m_Elapsed >= Interval - 1e-5f)
        {
            m_Elapsed -= Interval;
            m_Index++;
            if (m_Index < m_lst.Count) Show(m_lst[m_Index]);
            else Finish();
        }
    }

    protected override void OnDestroy()
    {
        m_Queue.Clear();
        m_lst.Clear();
        m_IsBusy = false;
    }

    private void StartNext()
    {
        if (!m_Queue.TryDequeue(out int target)) return;
        m_IsBusy = true;
        int current = int.TryParse(m_text?.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) ? shown : 0;
        m_lst.Clear();
        m_lst.AddRange(Sequence(current, target));
        m_Index = 0;
        m_Elapsed = 0f;
        Show(m_lst[0]);
    }

    private void Finish()
    {
        m_lst.Clear();
        m_IsBusy = false;
        StartNext();
    }

    private void Show(int value)
    {
        if (m_text is not null && m_text.IsAlive) m_text.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
