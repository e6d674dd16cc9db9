using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens;

namespace Dawnbell.Storage;

public sealed partial class SaveData
{
    /// <summary>The user's profile: name, call-name suffix, accent, birthday, and the day elapsed days count from.</summary>
    public sealed class UserSettingsData
    {
        /// <summary>Inserted after the accented character of the name.</summary>
        public const string AccentMark = "＾";

        private readonly SaveData owner;
        private readonly IKeyValueStore store;
        private string userName = "";
        private int birthday_year = -1;
        private int birthday_month = -1;
        private int birthday_day = -1;
        private DateTime_JSON? elapsedDay;

        internal UserSettingsData(SaveData owner)
        {
            this.owner = owner;
            store = owner.Store;
            SaveDataLanguageSetting = new LanguageSettingData(store);
        }

        /// <summary>The language choices.</summary>
        public LanguageSettingData SaveDataLanguageSetting { get; }

        public string UserName
        {
            get
            {
                if (userName.Length == 0)
                {
                    userName = SaveKeys.UserName.Get(store);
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
                var current = userName.Length > 0 ? userName : SaveKeys.UserName.Get(store);
                if (value != current)
                {
                    AccentIndex = -1;
                }

                SaveKeys.UserName.Set(store, value);
                userName = value;
            }
        }

        /// <summary>The index (UTF-16 code units) of the accented character of the name, or -1 for none.</summary>
        public int AccentIndex
        {
            get
            {
                var index = SaveKeys.CurrentAccentIndex.Get(store);
                return index >= 0 && index < UserName.Length ? index : -1;
            }

            set => SaveKeys.CurrentAccentIndex.Set(store, value);
        }

        /// <summary>The name with <see cref="AccentMark"/> after its accented character; the plain name without an accent.</summary>
        public string AccentedUserName
        {
            get
            {
                var index = AccentIndex;
                var name = UserName;
                return index < 0 ? name : name.Insert(index + 1, AccentMark);
            }
        }

        /// <summary>"Chan", "Sama", "Kun", "San" or "Nashi".</summary>
        public string SuffixKey
        {
            get => SaveKeys.SuffixKey.Get(store);
            set => SaveKeys.SuffixKey.Set(store, value);
        }

        /// <summary>The call-name suffix: in kana with Japanese subtitles, the key itself otherwise; "" for none.</summary>
        public string Suffix => CallNameSuffix.Of(SuffixKey, SaveDataLanguageSetting.JimakuHyouji == (int)JimakuHyouji.Nihongo);

        public int Birthday_Year
        {
            get => ReadBirthday(ref birthday_year, SaveKeys.BirthdayYear, "誕生日の年がロードできませんでした。");
            set => WriteBirthday(ref birthday_year, SaveKeys.BirthdayYear, value);
        }

        public int Birthday_Month
        {
            get => ReadBirthday(ref birthday_month, SaveKeys.BirthdayMonth, "誕生日の月がロードできませんでした。");
            set => WriteBirthday(ref birthday_month, SaveKeys.BirthdayMonth, value);
        }

        public int Birthday_Day
        {
            get => ReadBirthday(ref birthday_day, SaveKeys.BirthdayDay, "誕生日の日がロードできませんでした。");
            set => WriteBirthday(ref birthday_day, SaveKeys.BirthdayDay, value);
        }

        /// <summary>Whole years since the birthday; 0 when no valid birthday is stored.</summary>
        public int Age => ProfileDates.Age(Birthday_Year, Birthday_Month, Birthday_Day, owner.LocalNow);

        /// <summary>1 on the day <see cref="InitializeElapsedDay"/> ran, counting whole days since; -1 before it ever ran.</summary>
        public int ElapsedDay
        {
            get
            {
                elapsedDay ??= SaveKeys.ElapsedDay.Get(store);
                return ProfileDates.ElapsedDay(elapsedDay, owner.LocalNow);
            }
        }

        public void InitializeElapsedDay()
        {
            elapsedDay = new DateTime_JSON(owner.LocalNow);
            SaveKeys.ElapsedDay.Set(store, elapsedDay);
        }

        /// <summary>The profile of a first start: no name, no suffix, today as birthday.</summary>
        public void InitDefault()
        {
            UserName = "";
            SuffixKey = "Nashi";
            var today = owner.LocalNow;
            Birthday_Year = today.Year;
            Birthday_Month = today.Month;
            Birthday_Day = today.Day;
        }

        internal void ResetCache()
        {
            userName = "";
            birthday_year = birthday_month = birthday_day = -1;
            elapsedDay = null;
        }

        private int ReadBirthday(ref int cache, IntKey key, string missing)
        {
            if (cache < 0)
            {
                cache = key.Get(store);
                if (cache < 0)
                {
                    Log.Info(missing);
                }
            }

            return cache;
        }

        private void WriteBirthday(ref int cache, IntKey key, int value)
        {
            cache = value;
            key.Set(store, value);
        }
    }
}
