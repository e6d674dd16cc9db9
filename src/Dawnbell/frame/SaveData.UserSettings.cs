using Dawnbell.Engine;
using Dawnbell.Localization;

namespace Dawnbell.Frame;

public static partial class SaveData
{
    /// <summary>The user's profile: name, call-name suffix, accent, birthday, and the day elapsed days count from.</summary>
    public static partial class UserSettings
    {
        /// <summary>Inserted after the accented character of the name.</summary>
        public const string AccentMark = "＾";

        private static string userName = "";
        private static int birthday_year = -1;
        private static int birthday_month = -1;
        private static int birthday_day = -1;
        private static DateTime_JSON? elapsedDay;

        public static string UserName
        {
            get
            {
                if (userName.Length == 0)
                {
                    userName = SaveKeys.UserName.Get();
                    if (userName.Length == 0)
                    {
                        Log.Info("ユーザー名がロードできませんでした。");
                    }
                }

                return userName;
            }

            set
            {
                // Compare with the stored name when none is cached yet, so rewriting the same name keeps its accent.
                var current = userName.Length > 0 ? userName : SaveKeys.UserName.Get();
                if (value != current)
                {
                    AccentIndex = -1;
                }

                SaveKeys.UserName.Set(value);
                userName = value;
            }
        }

        /// <summary>The index (UTF-16 code units) of the accented character of the name, or -1 for none.</summary>
        public static int AccentIndex
        {
            get
            {
                var index = SaveKeys.CurrentAccentIndex.Get();
                return index >= 0 && index < UserName.Length ? index : -1;
            }

            set => SaveKeys.CurrentAccentIndex.Set(value);
        }

        /// <summary>The name with <see cref="AccentMark"/> after its accented character; the plain name without an accent.</summary>
        public static string AccentedUserName
        {
            get
            {
                var index = AccentIndex;
                var name = UserName;
                return index < 0 ? name : name.Insert(index + 1, AccentMark);
            }
        }

        /// <summary>"Chan", "Sama", "Kun", "San" or "Nashi".</summary>
        public static string SuffixKey
        {
            get => SaveKeys.SuffixKey.Get();
            set => SaveKeys.SuffixKey.Set(value);
        }

        /// <summary>The call-name suffix: in kana with Japanese subtitles, the key itself otherwise; "" for none.</summary>
        public static string Suffix => CallNameSuffix.Of(SuffixKey, SaveDataLanguageSetting.JimakuHyouji == (int)JimakuHyouji.Nihongo);

        public static int Birthday_Year
        {
            get => ReadBirthday(ref birthday_year, SaveKeys.BirthdayYear, "誕生日の年がロードできませんでした。");
            set => WriteBirthday(ref birthday_year, SaveKeys.BirthdayYear, value);
        }

        public static int Birthday_Month
        {
            get => ReadBirthday(ref birthday_month, SaveKeys.BirthdayMonth, "誕生日の月がロードできませんでした。");
            set => WriteBirthday(ref birthday_month, SaveKeys.BirthdayMonth, value);
        }

        public static int Birthday_Day
        {
            get => ReadBirthday(ref birthday_day, SaveKeys.BirthdayDay, "誕生日の日がロードできませんでした。");
            set => WriteBirthday(ref birthday_day, SaveKeys.BirthdayDay, value);
        }

        /// <summary>Whole years since the birthday; 0 when no valid birthday is stored.</summary>
        public static int Age => ProfileDates.Age(Birthday_Year, Birthday_Month, Birthday_Day, LocalNow);

        /// <summary>1 on the day <see cref="InitializeElapsedDay"/> ran, counting whole days since; -1 before it ever ran.</summary>
        public static int ElapsedDay
        {
            get
            {
                elapsedDay ??= SaveKeys.ElapsedDay.Get();
                return ProfileDates.ElapsedDay(elapsedDay, LocalNow);
            }
        }

        public static void InitializeElapsedDay()
        {
            elapsedDay = new DateTime_JSON(LocalNow);
            SaveKeys.ElapsedDay.Set(elapsedDay);
        }

        /// <summary>The profile of a first start: no name, no suffix, today as birthday.</summary>
        public static void InitDefault()
        {
            UserName = "";
            SuffixKey = "Nashi";
            var today = LocalNow;
            Birthday_Year = today.Year;
            Birthday_Month = today.Month;
            Birthday_Day = today.Day;
        }

        internal static void ResetCache()
        {
            userName = "";
            birthday_year = birthday_month = birthday_day = -1;
            elapsedDay = null;
        }

        private static int ReadBirthday(ref int cache, IntKey key, string missing)
        {
            if (cache < 0)
            {
                cache = key.Get();
                if (cache < 0)
                {
                    Log.Info(missing);
                }
            }

            return cache;
        }

        private static void WriteBirthday(ref int cache, IntKey key, int value)
        {
            cache = value;
            key.Set(value);
        }
    }
}
