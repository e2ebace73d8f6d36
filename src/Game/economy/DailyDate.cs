using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The daily reward's dates as the store keeps them.</summary>
public static class DailyDate
{
    /// <summary>The date as one whole number, year * 10000 + month * 100 + day.</summary>
    public static int Stamp(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>The date a stamp stands for, or null when it is none (0 when the key is absent).</summary>
    public static DateOnly? FromStamp(int stamp)
    {
        int year = stamp / 10000, month = stamp / 100 % 100, day = stamp % 100;
        if (stamp <= 0 || year < 1 || year > 9999 || month < 1 || month > 12) return null;
        if (day < 1 || day > DateTime.DaysInMonth(year, month)) return null;
        return new DateOnly(year, month, day);
    }

    /// <summary>
    /// A day of the month and a month without a year: the latest such date that is not after
    /// <paramref name="today"/> (31 December read on 4 January is last year's), or null when the
    /// two are no date (absent keys read as 0). A 29 February is read in the latest leap year.
    /// </summary>
    public static DateOnly? FromDayAndMonth(int day, int month, DateOnly today)
    {
        if (month < 1 || month > 12 || day < 1 || day > 31) return null;
        for (int year = today.Year; year >= today.Year - 8 && year >= 1; year--)
        {
            if (day > DateTime.DaysInMonth(year, month)) continue;
            var date = new DateOnly(year, month, day);
            if (date <= today) return date;
        }
        return null;
    }
}
