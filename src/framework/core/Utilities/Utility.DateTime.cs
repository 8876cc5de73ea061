using System.Globalization;

namespace ZelvoFramework;

public static partial class Utility
{
    /// <summary>Unix time stamps and countdown texts.</summary>
    public static class DateTime
    {
        public static readonly global::System.DateTime s_startTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>Now, in whole milliseconds since the epoch (UTC).</summary>
        public static long GetTimeStamp() => GetTimeStamp(global::System.DateTime.UtcNow);

        /// <summary>Milliseconds from the epoch to <paramref name="time"/>, taken as it stands (no zone conversion).</summary>
        public static long GetTimeStamp(global::System.DateTime time) => RoundDiv(time.Ticks - s_startTime.Ticks, TimeSpan.TicksPerMillisecond);

        public static long GetTimeStampSecond() => GetTimeStampSecond(global::System.DateTime.UtcNow);

        public static long GetTimeStampSecond(global::System.DateTime time) => RoundDiv(time.Ticks - s_startTime.Ticks, TimeSpan.TicksPerSecond);

        /// <summary>Integer division rounded to the nearest, midpoints to even (a double loses the sub-millisecond part).</summary>
        static long RoundDiv(long ticks, long unit)
        {
            var q = Math.DivRem(ticks, unit, out var r);
            var twice = 2 * Math.Abs(r);
            if (twice > unit || (twice == unit && (q & 1) != 0)) q += Math.Sign(r);
            return q;
        }

        /// <summary>The local date-time of a millisecond time stamp.</summary>
        public static global::System.DateTime TimeStampToTime(long timeStamp) => s_startTime.AddMilliseconds(timeStamp).ToLocalTime();

        /// <summary>The local date-time of a second time stamp.</summary>
        public static global::System.DateTime TimeStampToTimeSecond(long timeStamp) => s_startTime.AddSeconds(timeStamp).ToLocalTime();

        /// <summary>{0} = minutes, {1} = seconds of <paramref name="left"/> seconds.</summary>
        public static string FormatLeftTimeToMinutes(int left, string format) => Fill(format, left / 60, left % 60);

        /// <summary>{0} = hours, {1} = minutes, {2} = seconds of <paramref name="left"/> seconds.</summary>
        public static string FormatLeftTimeToHoure(int left, string format) => Fill(format, left / 3600, left % 3600 / 60, left % 60);

        static string Fill(string format, params object[] parts)
        {
            try { return string.Format(CultureInfo.InvariantCulture, format, parts); }
            catch (FormatException e)
            {
                Debug.LogError("DateTime.Format.error format = " + format + " " + e.Message);
                return format;
            }
            catch (ArgumentNullException)
            {
                return "";
            }
        }
    }
}
