/*
 * Holds the exact texts by which configuration data is addressed: bundle, asset, table, column and
 * fixed row key, and also reads the version asset. AssetsLoadScript combines a bundle, an asset
 * and a table name into a load entry and works through its entries in order; the column groups and
 * row keys then name places inside the loaded tables. The constants keep no state, and their texts
 * must agree with the data, so renaming an identifier is harmless while editing its text changes
 * what is looked up. The version classes stand apart from the tables: FromXml turns XML text into
 * a new object, and Current holds the one in use.
 */
namespace Game;

/// <summary>The data bundles.</summary>
public static class ABFileName
{
    /// <summary>The common bundle.</summary>
    public const string data = "data";
    /// <summary>A bundle no code loads.</summary>
    public const string UI = "ui";
}

/// <summary>The text assets inside the bundles.</summary>
public static class ConfigFileName
{
    /// <summary>
    /// One asset can carry several tables. CommonTables lists this one four times, for DefaultCom,
    /// Stockchance, Stocktech and DefaultValue, and LoadDataConfig passes on the whole text each
    /// time with another table name. AssetBundle compares asset names ordinally, so the text must
    /// match the archive entry without ".xml" letter for letter, case included.
    /// </summary>
    public const string Default = "Default";
    /// <summary>
    /// Carries the tables Event and Msg.
    /// </summary>
    public const string RndEvent = "RndEvent";
    /// <summary>
    /// Carries Item and also Company, so the company table has no asset constant of its own.
    /// </summary>
    public const string Item = "Item";
    /// <summary>
    /// Read from the bundle that DifficultyBundle names, not from ABFileName.data. The asset name
    /// is the same for each difficulty; only the bundle part of the load entry changes.
    /// </summary>
    public const string Tech = "Tech";
    public const string House = "House";
    /// <summary>
    /// Carries five tables: Auction, Manager, Skill, AuctionNpc and Giftbag. The last of these is
    /// loaded at the end of CommonTables, apart from the other four.
    /// </summary>
    public const string Auction = "Auction";
    /// <summary>
    /// Carries the four tables Hosevent, Hosfee, Hosstatus and Hostech, and comes from the
    /// difficulty's bundle.
    /// </summary>
    public const string Hospital = "Hospital";
    /// <summary>
    /// Carries Unlock, FirstUse and Describe.
    /// </summary>
    public const string Unlock = "Unlock";
    /// <summary>
    /// Carries RobotTech, Competition and Gift, and comes from the difficulty's bundle.
    /// </summary>
    public const string Robot = "Robot";
    public const string Achieve = "Achieve";
    /// <summary>Not loaded: the table "Production" is in the asset "Achieve".</summary>
    public const string Production = "Production";
    /// <summary>The stock tuning screen's own tables.</summary>
    public const string StockDemo = "StockDemo";
}

/// <summary>The configuration table names.</summary>
public static class ConfigName
{
    /// <summary>
    /// The names from here to Giftbag are the 19 of CommonTables, in the same order. Adding a
    /// constant here loads nothing: a table also needs an entry in one of the lists of
    /// AssetsLoadScript, with the asset that contains it.
    /// </summary>
    public const string Item = "Item";
    public const string Company = "Company";
    public const string DefaultCom = "DefaultCom";
    public const string Stockchance = "Stockchance";
    public const string Stocktech = "Stocktech";
    public const string Event = "Event";
    public const string Msg = "Msg";
    public const string DefaultValue = "DefaultValue";
    public const string House = "House";
    public const string Auction = "Auction";
    public const string Manager = "Manager";
    public const string Skill = "Skill";
    public const string AuctionNpc = "AuctionNpc";
    public const string Unlock = "Unlock";
    public const string FirstUse = "FirstUse";
    public const string Describe = "Describe";
    public const string Achieve = "Achieve";
    public const string Production = "Production";
    public const string Giftbag = "Giftbag";
    /// <summary>
    /// The names from here to Hostech are the 8 of DifficultyTables. StartLoadDiffeicultyData
    /// appends them again for each difficulty it loads, so one table name can stand in the load
    /// list several times with different bundles, and the latest one wins.
    /// </summary>
    public const string Tech = "Tech";
    public const string RobotTech = "RobotTech";
    public const string Competition = "Competition";
    public const string Gift = "Gift";
    public const string Hosevent = "Hosevent";
    public const string Hosfee = "Hosfee";
    public const string Hosstatus = "Hosstatus";
    public const string Hostech = "Hostech";
    /// <summary>
    /// This name and the two after it are in neither CommonTables nor DifficultyTables, so
    /// StartLoadConfig and StartLoadDiffeicultyData do not load them. Code that reads these tables
    /// depends on a separate load having run first.
    /// </summary>
    public const string DefaultComDemo = "DefaultComDemo";
    public const string StockchanceDemo = "StockchanceDemo";
    public const string DefaultValueDemo = "DefaultValueDemo";
}

/// <summary>
/// The column names of each table (for "DefaultValue" its row keys). Where a constant's name
/// differs from its text, the text is the column name.
/// </summary>
public static class ConfigField
{
#pragma warning disable CS8981 // the item group keeps its lower-case name
    /// <summary>
    /// Columns of the table ConfigName.Item. That table's text is "Item" with a capital, so
    /// nameof(item) does not yield the table name.
    /// </summary>
    public static class item
#pragma warning restore CS8981
    {
        public const string name = "name";
        public const string makespeed = "makespeed";
        public const string makeneed = "makeneed";
        public const string sellprice = "sellprice";
        /// <summary>
        /// The identifier lacks a letter that the column has: byprice stands for "buyprice". Use
        /// the constant's value and not nameof, which would give "byprice".
        /// </summary>
        public const string byprice = "buyprice";
        public const string sellSpeed = "sellspeed";
        public const string makeCost = "makecost";
        public const string icon = "icon";
        /// <summary>
        /// Keeps its capitals in the text, unlike sellSpeed and makeCost above, whose texts are all
        /// lower case. The casing follows no common rule, so it cannot be derived from the
        /// identifier.
        /// </summary>
        public const string sellPriceForPeriod = "sellPriceForPeriod";
    }

    public static class Company
    {
        /// <summary>
        /// Texts such as "name" and "id" recur in many groups. Each group speaks for its own table,
        /// so when a column is renamed in one table's data, change the constant of that group
        /// alone.
        /// </summary>
        public const string name = "name";
        public const string material = "material";
        public const string product = "product";
        public const string makewages = "makewages";
        public const string sellwages = "sellwages";
        public const string fee = "fee";
        public const string id = "id";
        public const string minmoney = "minmoney";
        public const string makenum = "makenum";
        /// <summary>
        /// The column text is "sellnum", while the neighbouring makenum is spelt alike in code and
        /// data.
        /// </summary>
        public const string sellNum = "sellnum";
        public const string freemoney = "freemoney";
        public const string freeroom = "freeroom";
        public const string newline = "newline";
        public const string maxhouse = "maxhouse";
        /// <summary>
        /// The text has a capital L although "maxhouse" just above is all lower case; both
        /// spellings are part of the data format.
        /// </summary>
        public const string maxLine = "maxLine";
        public const string maxCapacity = "maxCapacity";
        public const string lineMaintenance = "lineMaintenance";
        public const string maxStaffsForProductLine = "maxStaffsForProductLine";
        public const string maxStaffsForMarket = "maxStaffsForMarket";
        public const string costForShutLine = "costForShutLine";
        public const string effectForAddOneStaff = "effectForAddOneStaff";
        public const string pre = "pre";
        public const string wagesratio = "wagesratio";
    }

    public static class DefaultCom
    {
        public const string id = "id";
        public const string name = "name";
        public const string type = "type";
        public const string stockcnt = "stockcnt";
        public const string stockprice = "stockprice";
        public const string stock_range = "stock_range";
        public const string rangeNum = "rangeNum";
        public const string unlock = "unlock";
        public const string dailymax = "dailymax";
        public const string max = "max";
    }

    public static class Stockchance
    {
        public const string id = "id";
        public const string type = "type";
        public const string time = "time";
        public const string chance = "chance";
    }

    public static class Stocktech
    {
        public const string id = "id";
        public const string com = "com";
        public const string type = "type";
        public const string desc = "desc";
        public const string value = "value";
        public const string needpct = "needpct";
        public const string price = "price";
        /// <summary>
        /// The text is all lower case, "needcharm", as it is for the constant of the same name in
        /// Manager.
        /// </summary>
        public const string needCharm = "needcharm";
        /// <summary>
        /// Stands for the plain column "name" of this table. The table also has a column "com", so
        /// the two constants must not be swapped.
        /// </summary>
        public const string comName = "name";
        public const string StockID = "StockID";
        public const string itemid = "itemid";
        public const string icon = "icon";
        public const string maintenance = "maintenance";
    }

    public static class Event
    {
        public const string type = "type";
        /// <summary>
        /// The spelling is the column's key. It can be changed only together with the column in the
        /// Event table, and the same goes for other unusual spellings, such as "medcine" in
        /// Hosevent.
        /// </summary>
        public const string gloable = "gloable";
        public const string affectcom = "affectcom";
        public const string range = "range";
        public const string odds = "odds";
        public const string days = "days";
        public const string cd = "cd";
        public const string desc = "desc";
    }

    public static class Msg
    {
        public const string id = "id";
        public const string icon = "icon";
        public const string title = "title";
        public const string desc = "desc";
    }

    /// <summary>Row keys of "DefaultValue"; each row's value is in the column <see cref="ValueColumn"/>.</summary>
    public static class DefaultValue
    {
        /// <summary>
        /// The one constant in this group that selects a column; the others select a row. A setting
        /// therefore needs two of them: row "work_hours" and column "value" give the working hours
        /// entry. Code that walks through this group as row keys has to leave this one out.
        /// </summary>
        public const string ValueColumn = "value";

        /// <summary>
        /// The only row key here whose identifier differs from its text: startMoney stands for
        /// "start_money". The other row keys are spelt the same in both.
        /// </summary>
        public const string startMoney = "start_money";
        public const string work_hours = "work_hours";
        public const string real_time = "real_time";
        public const string IndustryLabel = "IndustryLabel";
        public const string SaleLabel = "SaleLabel";
        public const string horse_bet = "horse_bet";
        public const string horse_win = "horse_win";
        public const string horse_wingrow = "horse_wingrow";
        public const string address_city = "address_city";
        public const string address_road = "address_road";
        public const string trade_name = "trade_name";
        public const string address_maxnum = "address_maxnum";
        public const string house_fee = "house_fee";
        public const string house_range = "house_range";
        public const string max_house = "max_house";
        public const string to_person = "to_person";
        public const string to_company = "to_company";
        public const string auction_bid = "auction_bid";
        public const string auction_raise = "auction_raise";
        public const string auction_range = "auction_range";
        public const string talent_refresh = "talent_refresh";
        public const string manager_days = "manager_days";
        public const string hospital_hp = "hospital_hp";
        public const string hospital_surgery = "hospital_surgery";
        public const string hospital_down = "hospital_down";
        public const string hospital_meddown = "hospital_meddown";
        public const string hospital_revive = "hospital_revive";
        public const string hospital_medcine = "hospital_medcine";
        public const string robot_score = "robot_score";
        public const string coop_range = "coop_range";
        public const string upgrade_score = "upgrade_score";
        public const string hospital_meili = "hospital_meili";
        public const string stock_interfereday = "stock_interfereday";
        public const string stock_interferenum = "stock_interferenum";
        public const string stock_transactionnum = "stock_transactionnum";
        public const string stock_dailyper = "stock_dailyper";
        public const string stock_valuechange = "stock_valuechange";
        /// <summary>
        /// Names a row, as the other constants here do. Whatever id it leads to is in that row's
        /// value column and is not this text.
        /// </summary>
        public const string stock_transactionupid = "stock_transactionupid";
        public const string stock_transactiondownid = "stock_transactiondownid";
        public const string stock_changenum = "stock_changenum";
        public const string stock_changerange = "stock_changerange";
        public const string stock_changeupid = "stock_changeupid";
        public const string stock_changedownid = "stock_changedownid";
        public const string stock_randomtypedays = "stock_randomtypedays";
        public const string stock_randomchangevalue = "stock_randomchangevalue";
        public const string stock_randomchangestilltime = "stock_randomchangestilltime";
        public const string stock_usecarchangeplace = "stock_usecarchangeplace";
        public const string stock_usecarresetpro = "stock_usecarresetpro";
        public const string passAdnum = "passAdnum";
        public const string getCardNum = "getCardNum";
        public const string auctionNPCtimeRange = "auctionNPCtimeRange";
        public const string firstpackage = "firstpackage";
    }

    public static class House
    {
        public const string id = "id";
        public const string room = "room";
        public const string icon = "icon";
        public const string price = "price";
        public const string maintenance = "maintenance";
    }

    public static class Auction
    {
        public const string name = "name";
        public const string id = "id";
        public const string price = "price";
        public const string desc = "desc";
        public const string icon = "icon";
        public const string isAuc = "isAuc";
        public const string addcharm = "addcharm";
        public const string addnpcvalue = "addnpcvalue";
        /// <summary>
        /// The identifier and the column have different words: canuse reads the column "usable".
        /// </summary>
        public const string canuse = "usable";
    }

    public static class Manager
    {
        public const string id = "id";
        public const string name = "name";
        public const string level = "level";
        public const string passive = "passive";
        public const string wages = "wages";
        public const string value = "value";
        public const string like = "like";
        public const string needCharm = "needcharm";
        public const string icon = "icon";
        public const string price = "price";
    }

    public static class Skill
    {
        public const string id = "id";
        public const string type = "type";
        public const string company = "company";
        public const string desc = "desc";
    }

    public static class AuctionNpc
    {
        public const string id = "id";
        public const string type = "type";
        public const string icon = "icon";
        public const string addvalue = "addvalue";
    }

    public static class Unlock
    {
        public const string id = "id";
        public const string name = "name";
        public const string days = "days";
        public const string msg = "msg";
    }

    public static class FirstUse
    {
        public const string id = "id";
        public const string name = "name";
        public const string content = "content";
    }

    public static class Describe
    {
        public const string id = "id";
        public const string isleft = "isleft";
        public const string title = "title";
        public const string content = "content";
    }

    public static class Achieve
    {
        public const string id = "id";
        public const string name = "name";
        public const string icon = "icon";
        public const string type = "type";
        public const string value = "value";
        public const string desc = "desc";
        public const string next = "next";
        public const string pre = "pre";
        public const string score = "score";
    }

    public static class Production
    {
        public const string id = "id";
        public const string icon = "icon";
        public const string name = "name";
        /// <summary>
        /// The capital matters: this table has "Des", Giftbag has "des", and tables such as Achieve
        /// and Tech have "desc". Take the constant from the group of the table being read.
        /// </summary>
        public const string Des = "Des";
    }

    public static class Giftbag
    {
        public const string id = "id";
        public const string name = "name";
        public const string icon = "icon";
        public const string type = "type";
        public const string gifts = "gifts";
        public const string des = "des";
    }

    /// <summary>
    /// The groups from here to Hostech describe tables that come from a difficulty's bundle. The
    /// same constants serve whichever difficulty was loaded last, so a column renamed in one of
    /// those bundles has to be renamed in the others too.
    /// </summary>
    public static class Tech
    {
        public const string id = "id";
        public const string icon = "icon";
        public const string company = "company";
        public const string product = "product";
        public const string effect = "effect";
        public const string value = "value";
        public const string max = "max";
        public const string cost = "cost";
        public const string time = "time";
        public const string pre = "pre";
        public const string desc = "desc";
        public const string name = "name";
    }

    public static class RobotTech
    {
        public const string id = "id";
        public const string name = "name";
        public const string icon = "icon";
        public const string price = "price";
        public const string grow = "grow";
        public const string add = "add";
        public const string days = "days";
        public const string desc = "desc";
    }

    public static class Competition
    {
        public const string id = "id";
        public const string name = "name";
        public const string icon = "icon";
        public const string score = "score";
        public const string level = "level";
        public const string upgrade = "upgrade";
    }

    public static class Gift
    {
        public const string auclist = "auclist";
        public const string id = "id";
    }

    public static class Hosevent
    {
        public const string id = "id";
        public const string name = "name";
        public const string cd = "cd";
        public const string down = "down";
        public const string surgery = "surgery";
        public const string medcine = "medcine";
        public const string downup = "downup";
        public const string surgeryup = "surgeryup";
    }

    public static class Hosfee
    {
        public const string id = "id";
        public const string name = "name";
        public const string tech = "tech";
        public const string price = "price";
        public const string grow = "grow";
    }

    public static class Hosstatus
    {
        public const string id = "id";
        public const string desc = "desc";
        public const string value = "value";
    }

    public static class Hostech
    {
        public const string id = "id";
        public const string name = "name";
        public const string desc = "desc";
        public const string value = "value";
        public const string price = "price";
        public const string grow = "grow";
        public const string time = "time";
        public const string medpct = "medpct";
    }
}

/// <summary>Fixed row keys.</summary>
public static class ConfigId
{
    /// <summary>Rows of "FirstUse": the first-use help.</summary>
    public static class firstID
    {
        /// <summary>
        /// The keys are texts, not numbers, so an ordinal sort puts "11" before "2". They form four
        /// runs, 1 to 5, 11 to 18, 21 to 24 and 31 to 32, and the numbers between the runs have no
        /// constant here.
        /// </summary>
        public const string startGame = "1";
        public const string moneyInto = "2";
        public const string moneyOut = "3";
        public const string staffsHire = "4";
        public const string staffsFire = "5";
        public const string MakeAndSell = "11";
        public const string myBuild = "12";
        public const string science = "13";
        public const string peopleManage = "14";
        public const string coomperation = "15";
        public const string addLine = "16";
        public const string buyBuild = "17";
        public const string talent = "18";
        public const string robotTech = "21";
        public const string horseRace = "22";
        public const string auction = "23";
        public const string collect = "24";
        public const string hospital = "31";
        public const string stock = "32";
    }

    /// <summary>Rows of "Unlock": the feature unlocks.</summary>
    public static class UnLock
    {
        /// <summary>
        /// These keys belong to the Unlock table only. The same feature has unrelated numbers
        /// elsewhere: horseRace is "1" here and "22" in firstID, and auction is "4" here, "23" in
        /// firstID and "6" in Message. A key from one group used on another table would pick a
        /// different row or none.
        /// </summary>
        public const string horseRace = "1";
        public const string coomperation = "2";
        public const string mybuild = "3";
        public const string auction = "4";
        public const string peopleManage = "5";
        public const string robotTech = "6";
        public const string collect = "7";
        public const string tradeCard = "8";
    }

    /// <summary>Rows of "Msg": the message dialogs (there is no "20").</summary>
    public static class Message
    {
        /// <summary>
        /// The keys run from "1" to "25" with the one gap noted above, so code cannot count through
        /// them without handling a missing row.
        /// </summary>
        public const string raceOver = "1";
        public const string raceJoin = "2";
        public const string build = "3";
        public const string talent = "4";
        public const string com_broke = "5";
        public const string auction = "6";
        public const string hospital_die = "7";
        public const string hospital_worse = "8";
        public const string com_noMoney = "9";
        public const string hospital_danger = "10";
        public const string hospital_UseLife = "11";
        public const string hospital_tachLifeSu = "12";
        public const string hospital_tachLifeDef = "13";
        /// <summary>
        /// The five system_ keys, "14" to "18", are separate rows from similarly named ones:
        /// auction is "6" but system_auction is "17", and talent is "4" but system_talent is "18".
        /// </summary>
        public const string system_Race = "14";
        public const string system_Coomper = "15";
        public const string system_robotTech = "16";
        public const string system_auction = "17";
        public const string system_talent = "18";
        public const string com_coomperation = "19";
        public const string com_talentUpdate = "21";
        public const string hospital_GameEnd = "22";
        public const string hospital_Unfree = "23";
        public const string hospital_Charge = "24";
        public const string hospital_warning = "25";
    }
}

/// <summary>A version text.</summary>
public sealed class VersionStr
{
    /// <summary>
    /// Null when the object is made without a version, which FromXml does when the element or its
    /// "Version" attribute is absent. Readers must allow for null as well as for text.
    /// </summary>
    public string? Version;

    /// <summary>
    /// Lets FromXml set Version through an initializer, where the value may be null; the other
    /// constructor takes a non-null text.
    /// </summary>
    public VersionStr() { }

    public VersionStr(string version) => Version = version;
}

/// <summary>The built-in data asset "Version": this build's version and the versions refused.</summary>
public sealed class VersionAsseats
{
    /// <summary>
    /// Starts as the version of the running program. FromXml replaces it with what the asset says,
    /// even when that is nothing, so an object read from XML never falls back to Unit.AppVersion.
    /// </summary>
    public VersionStr GameVersion = new(Unit.AppVersion);
    /// <summary>
    /// A fresh list for each object, empty until filled. FromXml adds to it, so entries read from
    /// one asset do not carry over to the next.
    /// </summary>
    public List<VersionStr> Blacklist = new();

    /// <summary>The asset built into this program, until the shipped one is read with <see cref="FromXml"/>.</summary>
    public static VersionAsseats Current { get; set; } = new();

    /// <summary>
    /// Reads the asset's XML form: a root "VersionAsseats" holding "GameVersion" and a "Blacklist"
    /// whose child elements each carry a "Version" attribute. Raises <see cref="FormatException"/> on bad text.
    /// </summary>
    public static VersionAsseats FromXml(string text)
    {
        // Only XmlException is translated below. The FormatException thrown for a wrong root
        // passes through unchanged, and a null text fails in StringReader with
        // ArgumentNullException, which is not translated either.
        try
        {
            // With DTDs prohibited, a text containing a DOCTYPE raises XmlException and so ends as
            // a FormatException. The null resolver keeps the reader from fetching external
            // resources.
            var settings = new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = System.Xml.XmlReader.Create(new StringReader(text), settings);
            // Reads the text to its end before anything is taken from it, so a syntax error near
            // the last line also prevents a result; no half-filled object is returned.
            var doc = System.Xml.Linq.XDocument.Load(reader);
            var root = doc.Root;
            // Compares the local name only, whereas the lookups below ask for names without a
            // namespace, so the child elements must be in no namespace to be found. The expected
            // names come from nameof, which means that renaming this class, its fields or
            // VersionStr.Version also changes the XML format accepted.
            if (root == null || root.Name.LocalName != nameof(VersionAsseats))
                throw new FormatException("the version asset has no root " + nameof(VersionAsseats));
            // The version is an attribute, not element text: <GameVersion Version="1.2"/> gives
            // "1.2". If the element or the attribute is missing, the chain of ?. yields null and
            // no exception is raised.
            var asset = new VersionAsseats { GameVersion = new VersionStr { Version = root.Element(nameof(GameVersion))?.Attribute(nameof(VersionStr.Version))?.Value } };
            // Takes the direct children of Blacklist whatever their element name, in document
            // order and with duplicates kept. A missing Blacklist counts as empty. A child without
            // the attribute still adds an entry, with a null Version, so three children always
            // give three entries.
            foreach (var entry in root.Element(nameof(Blacklist))?.Elements() ?? Enumerable.Empty<System.Xml.Linq.XElement>())
                asset.Blacklist.Add(new VersionStr { Version = entry.Attribute(nameof(VersionStr.Version))?.Value });
            // Current is left as it was; the caller has to assign the result for it to take
            // effect.
            return asset;
        }
        catch (System.Xml.XmlException e)
        {
            // Callers need to catch a single type for bad text. The XmlException stays as the
            // inner exception, which keeps its line and position.
            throw new FormatException("the version asset is not XML: " + e.Message, e);
        }
    }
}
