namespace Zenfold;

public sealed partial class CentralNotificationSystem
{
    /// <summary>
    /// Values by ascending key, first in first out within a key. Not thread-safe: the owner guards it.
    /// </summary>
    public sealed class PriorityQueue<TKey, TValue> where TKey : notnull
    {
        private readonly SortedList<TKey, Queue<TValue>> sortedDict = new();
        private Queue<TValue>? spare;

        public int Count { get; private set; }

        public bool IsEmpty => sortedDict.Count == 0;

        public void Enqueue(TKey key, TValue value)
        {
            if (!sortedDict.TryGetValue(key, out var queue))
            {
                queue = spare ?? new Queue<TValue>();
                spare = null;
                sortedDict.Add(key, queue);
            }
            queue.Enqueue(value);
            Count++;
        }

        public TValue Dequeue()
        {
            if (sortedDict.Count == 0) throw new InvalidOperationException("Queue is empty.");
            var queue = sortedDict.Values[0];
            var value = queue.Dequeue();
            if (queue.Count == 0)
            {
                sortedDict.RemoveAt(0);
                // Keys come and go every frame; keep one emptied queue instead of allocating the next.
                spare = queue;
            }
            Count--;
            if (sortedDict.Count == 0) Count = 0;
            return value;
        }

        public void Clear()
        {
            sortedDict.Clear();
            Count = 0;
        }
    }
}
