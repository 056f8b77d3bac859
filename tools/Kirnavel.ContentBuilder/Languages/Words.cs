/*
 * Looks up translated texts by key in a table held in memory. The table is filled once, when the
 * class is initialised: Build turns each row into a Translation, which splits the joined string at
 * its bars and checks the pieces. After that nothing here changes it, so the lookups only read and
 * may come in any order. A text is tied to its language solely by its position in the row, because
 * Translation finds it through ContentLanguages.IndexOf. Changing the order or number of language
 * codes therefore means changing each row in step.
 */
namespace Kirnavel.ContentBuilder.Languages;

/// <summary>
/// Every text the sample content prints or speaks, in en ru pl de cz sk bg gr hu ro sl tr pt es it ee lt lv order.
/// Card names are nominative, so they fit the phrases below in every language.
/// </summary>
public static class Words
{
    /// <summary>
    /// Each row is a key and its texts joined by bars, so a text cannot itself contain a bar;
    /// spaces around a text are trimmed. Only the number of texts and blank ones are checked, not
    /// their order: two swapped texts would load and then come out under each other's language.
    /// Keys are matched exactly, case included. Card names have bare lower-case keys, while the
    /// other groups carry the prefix "title.", "phrase." or "number.", which keeps them apart from
    /// a card of the same name. A "{0}" is stored as it stands and must appear in all eighteen
    /// texts of its phrase, or the name is silently left out in that language.
    /// </summary>
    private static readonly Dictionary<string, Translation> Table = Build(new (string Key, string Texts)[]
    {
        // Card names.
        ("apple", "Apple|Яблоко|Jabłko|Apfel|Jablko|Jablko|Ябълка|Μήλο|Alma|Măr|Jabolko|Elma|Maçã|Manzana|Mela|Õun|Obuolys|Ābols"),
        ("ball", "Ball|Мяч|Piłka|Ball|Míč|Lopta|Топка|Μπάλα|Labda|Minge|Žoga|Top|Bola|Pelota|Palla|Pall|Kamuolys|Bumba"),
        ("cat", "Cat|Кошка|Kot|Katze|Kočka|Mačka|Котка|Γάτα|Macska|Pisică|Mačka|Kedi|Gato|Gato|Gatto|Kass|Katė|Kaķis"),
        ("duck", "Duck|Утка|Kaczka|Ente|Kachna|Kačica|Патица|Πάπια|Kacsa|Rață|Raca|Ördek|Pato|Pato|Anatra|Part|Antis|Pīle"),
        ("lion", "Lion|Лев|Lew|Löwe|Lev|Lev|Лъв|Λιοντάρι|Oroszlán|Leu|Lev|Aslan|Leão|León|Leone|Lõvi|Liūtas|Lauva"),
        ("elephant", "Elephant|Слон|Słoń|Elefant|Slon|Slon|Слон|Ελέφαντας|Elefánt|Elefant|Slon|Fil|Elefante|Elefante|Elefante|Elevant|Dramblys|Zilonis"),
        ("giraffe", "Giraffe|Жираф|Żyrafa|Giraffe|Žirafa|Žirafa|Жираф|Καμηλοπάρδαλη|Zsiráf|Girafă|Žirafa|Zürafa|Girafa|Jirafa|Giraffa|Kaelkirjak|Žirafa|Žirafe"),
        ("bear", "Bear|Медведь|Niedźwiedź|Bär|Medvěd|Medveď|Мечка|Αρκούδα|Medve|Urs|Medved|Ayı|Urso|Oso|Orso|Karu|Lokys|Lācis"),
        ("butterfly", "Butterfly|Бабочка|Motyl|Schmetterling|Motýl|Motýľ|Пеперуда|Πεταλούδα|Pillangó|Fluture|Metulj|Kelebek|Borboleta|Mariposa|Farfalla|Liblikas|Drugelis|Tauriņš"),
        ("ladybird", "Ladybird|Божья коровка|Biedronka|Marienkäfer|Beruška|Lienka|Калинка|Πασχαλίτσα|Katica|Buburuză|Pikapolonica|Uğur böceği|Joaninha|Mariquita|Coccinella|Lepatriinu|Boružė|Mārīte"),
        ("flower", "Flower|Цветок|Kwiat|Blume|Květina|Kvet|Цвете|Λουλούδι|Virág|Floare|Cvetlica|Çiçek|Flor|Flor|Fiore|Lill|Gėlė|Zieds"),
        ("dragonfly", "Dragonfly|Стрекоза|Ważka|Libelle|Vážka|Vážka|Водно конче|Λιβελούλα|Szitakötő|Libelulă|Kačji pastir|Yusufçuk|Libélula|Libélula|Libellula|Kiil|Laumžirgis|Spāre"),
        ("robot", "Robot|Робот|Robot|Roboter|Robot|Robot|Робот|Ρομπότ|Robot|Robot|Robot|Robot|Robô|Robot|Robot|Robot|Robotas|Robots"),
        ("excavator", "Excavator|Экскаватор|Koparka|Bagger|Bagr|Bager|Багер|Εκσκαφέας|Markoló|Excavator|Bager|Ekskavatör|Escavadora|Excavadora|Escavatore|Ekskavaator|Ekskavatorius|Ekskavators"),
        ("rocket", "Rocket|Ракета|Rakieta|Rakete|Raketa|Raketa|Ракета|Πύραυλος|Rakéta|Rachetă|Raketa|Roket|Foguetão|Cohete|Razzo|Rakett|Raketa|Raķete"),
        ("planet", "Planet|Планета|Planeta|Planet|Planeta|Planéta|Планета|Πλανήτης|Bolygó|Planetă|Planet|Gezegen|Planeta|Planeta|Pianeta|Planeet|Planeta|Planēta"),
        ("tyrannosaurus", "Tyrannosaurus|Тираннозавр|Tyranozaur|Tyrannosaurus|Tyranosaurus|Tyranosaurus|Тиранозавър|Τυραννόσαυρος|Tyrannoszaurusz|Tiranozaur|Tiranozaver|Tiranozor|Tiranossauro|Tiranosaurio|Tirannosauro|Türannosaurus|Tiranozauras|Tiranozaurs"),
        ("triceratops", "Triceratops|Трицератопс|Triceratops|Triceratops|Triceratops|Triceratops|Трицератопс|Τρικεράτωψ|Triceratopsz|Triceratops|Triceratops|Triceratops|Tricerátops|Triceratops|Triceratopo|Triceratops|Triceratopsas|Triceratops"),
        ("stegosaurus", "Stegosaurus|Стегозавр|Stegozaur|Stegosaurus|Stegosaurus|Stegosaurus|Стегозавър|Στεγόσαυρος|Sztegoszaurusz|Stegozaur|Stegozaver|Stegozor|Estegossauro|Estegosaurio|Stegosauro|Stegosaurus|Stegozauras|Stegozaurs"),
        ("diplodocus", "Diplodocus|Диплодок|Diplodok|Diplodocus|Diplodok|Diplodok|Диплодок|Διπλόδοκος|Diplodokusz|Diplodocus|Diplodok|Diplodokus|Diplódoco|Diplodocus|Diplodoco|Diplodokus|Diplodokas|Diplodoks"),
        ("house", "House|Дом|Dom|Haus|Dům|Dom|Къща|Σπίτι|Ház|Casă|Hiša|Ev|Casa|Casa|Casa|Maja|Namas|Māja"),
        ("fish", "Fish|Рыба|Ryba|Fisch|Ryba|Ryba|Риба|Ψάρι|Hal|Pește|Riba|Balık|Peixe|Pez|Pesce|Kala|Žuvis|Zivs"),
        ("boat", "Boat|Лодка|Łódka|Boot|Loďka|Loďka|Лодка|Βάρκα|Csónak|Barcă|Čoln|Tekne|Barco|Barco|Barca|Paat|Valtis|Laiva"),
        ("owl", "Owl|Сова|Sowa|Eule|Sova|Sova|Сова|Κουκουβάγια|Bagoly|Bufniță|Sova|Baykuş|Coruja|Búho|Gufo|Öökull|Pelėda|Pūce"),
        ("dragon", "Dragon|Дракон|Smok|Drache|Drak|Drak|Дракон|Δράκος|Sárkány|Dragon|Zmaj|Ejderha|Dragão|Dragón|Drago|Draakon|Drakonas|Pūķis"),
        ("unicorn", "Unicorn|Единорог|Jednorożec|Einhorn|Jednorožec|Jednorožec|Еднорог|Μονόκερος|Egyszarvú|Unicorn|Samorog|Tek boynuzlu at|Unicórnio|Unicornio|Unicorno|Ükssarvik|Vienaragis|Vienradzis"),
        ("phoenix", "Phoenix|Феникс|Feniks|Phönix|Fénix|Fénix|Феникс|Φοίνικας|Főnix|Phoenix|Feniks|Anka kuşu|Fénix|Fénix|Fenice|Fööniks|Feniksas|Fēnikss"),
        ("mermaid", "Mermaid|Русалка|Syrena|Meerjungfrau|Mořská panna|Morská panna|Русалка|Γοργόνα|Hableány|Sirenă|Morska deklica|Deniz kızı|Sereia|Sirena|Sirena|Merineitsi|Undinė|Nāra"),
        ("snowman", "Snowman|Снеговик|Bałwan|Schneemann|Sněhulák|Snehuliak|Снежен човек|Χιονάνθρωπος|Hóember|Om de zăpadă|Snežak|Kardan adam|Boneco de neve|Muñeco de nieve|Pupazzo di neve|Lumememm|Sniego senis|Sniegavīrs"),
        ("reindeer", "Reindeer|Олень|Renifer|Rentier|Sob|Sob|Елен|Τάρανδος|Rénszarvas|Ren|Severni jelen|Ren geyiği|Rena|Reno|Renna|Põhjapõder|Šiaurės elnias|Ziemeļbriedis"),
        ("firtree", "Fir tree|Ёлка|Choinka|Tannenbaum|Stromeček|Stromček|Елха|Έλατο|Fenyőfa|Brad|Jelka|Çam ağacı|Pinheiro|Abeto|Abete|Kuusk|Eglutė|Egle"),
        ("gift", "Gift|Подарок|Prezent|Geschenk|Dárek|Darček|Подарък|Δώρο|Ajándék|Cadou|Darilo|Hediye|Presente|Regalo|Regalo|Kingitus|Dovana|Dāvana"),
        ("teddybear", "Teddy bear|Плюшевый мишка|Miś|Teddybär|Plyšový medvídek|Plyšový macko|Плюшено мече|Αρκουδάκι|Plüssmaci|Ursuleț de pluș|Medvedek|Oyuncak ayı|Ursinho de peluche|Osito de peluche|Orsacchiotto|Mängukaru|Pliušinis meškiukas|Rotaļu lācītis"),
        ("bee", "Bee|Пчела|Pszczoła|Biene|Včela|Včela|Пчела|Μέλισσα|Méhecske|Albină|Čebela|Arı|Abelha|Abeja|Ape|Mesilane|Bitė|Bite"),
        ("snail", "Snail|Улитка|Ślimak|Schnecke|Šnek|Slimák|Охлюв|Σαλιγκάρι|Csiga|Melc|Polž|Salyangoz|Caracol|Caracol|Lumaca|Tigu|Sraigė|Gliemezis"),
        ("kitten", "Kitten|Котёнок|Kotek|Kätzchen|Koťátko|Mačiatko|Коте|Γατάκι|Cica|Pisoi|Mucek|Yavru kedi|Gatinho|Gatito|Gattino|Kassipoeg|Kačiukas|Kaķēns"),
        ("puppy", "Puppy|Щенок|Szczeniak|Welpe|Štěně|Šteniatko|Кученце|Κουτάβι|Kiskutya|Cățeluș|Kuža|Yavru köpek|Cachorrinho|Cachorro|Cucciolo|Kutsikas|Šuniukas|Kucēns"),
        ("bunny", "Bunny|Зайчик|Zajączek|Häschen|Zajíček|Zajačik|Зайче|Λαγουδάκι|Nyuszi|Iepuraș|Zajček|Tavşan|Coelhinho|Conejito|Coniglietto|Jänku|Zuikutis|Zaķītis"),
        ("circle", "Circle|Круг|Koło|Kreis|Kruh|Kruh|Кръг|Κύκλος|Kör|Cerc|Krog|Daire|Círculo|Círculo|Cerchio|Ring|Apskritimas|Aplis"),
        ("square", "Square|Квадрат|Kwadrat|Quadrat|Čtverec|Štvorec|Квадрат|Τετράγωνο|Négyzet|Pătrat|Kvadrat|Kare|Quadrado|Cuadrado|Quadrato|Ruut|Kvadratas|Kvadrāts"),
        ("triangle", "Triangle|Треугольник|Trójkąt|Dreieck|Trojúhelník|Trojuholník|Триъгълник|Τρίγωνο|Háromszög|Triunghi|Trikotnik|Üçgen|Triângulo|Triángulo|Triangolo|Kolmnurk|Trikampis|Trijstūris"),
        ("cube", "Cube|Куб|Sześcian|Würfel|Krychle|Kocka|Куб|Κύβος|Kocka|Cub|Kocka|Küp|Cubo|Cubo|Cubo|Kuup|Kubas|Kubs"),
        ("sphere", "Sphere|Шар|Kula|Kugel|Koule|Guľa|Сфера|Σφαίρα|Gömb|Sferă|Krogla|Küre|Esfera|Esfera|Sfera|Kera|Rutulys|Lode"),
        ("pyramid", "Pyramid|Пирамида|Piramida|Pyramide|Pyramida|Pyramída|Пирамида|Πυραμίδα|Gúla|Piramidă|Piramida|Piramit|Pirâmide|Pirámide|Piramide|Püramiid|Piramidė|Piramīda"),
        ("car", "Car|Машина|Samochód|Auto|Auto|Auto|Кола|Αυτοκίνητο|Autó|Mașină|Avto|Araba|Carro|Coche|Macchina|Auto|Automobilis|Mašīna"),
        ("bus", "Bus|Автобус|Autobus|Bus|Autobus|Autobus|Автобус|Λεωφορείο|Busz|Autobuz|Avtobus|Otobüs|Autocarro|Autobús|Autobus|Buss|Autobusas|Autobuss"),
        ("tractor", "Tractor|Трактор|Traktor|Traktor|Traktor|Traktor|Трактор|Τρακτέρ|Traktor|Tractor|Traktor|Traktör|Trator|Tractor|Trattore|Traktor|Traktorius|Traktors"),
        ("airplane", "Airplane|Самолёт|Samolot|Flugzeug|Letadlo|Lietadlo|Самолет|Αεροπλάνο|Repülőgép|Avion|Letalo|Uçak|Avião|Avión|Aereo|Lennuk|Lėktuvas|Lidmašīna"),

        // Product titles.
        ("title.Alphabet", "Alphabet|Азбука|Alfabet|Alphabet|Abeceda|Abeceda|Азбука|Αλφάβητο|Ábécé|Alfabet|Abeceda|Alfabe|Alfabeto|Alfabeto|Alfabeto|Tähestik|Abėcėlė|Alfabēts"),
        ("title.MyCards", "My cards|Мои карточки|Moje karty|Meine Karten|Moje kartičky|Moje kartičky|Моите карти|Οι κάρτες μου|Saját kártyáim|Cărțile mele|Moje kartice|Kartlarım|Os meus cartões|Mis tarjetas|Le mie carte|Minu kaardid|Mano kortelės|Manas kārtis"),
        ("title.Animals", "Animals|Животные|Zwierzęta|Tiere|Zvířata|Zvieratá|Животни|Ζώα|Állatok|Animale|Živali|Hayvanlar|Animais|Animales|Animali|Loomad|Gyvūnai|Dzīvnieki"),
        ("title.ButterflyColoring", "Colouring: butterflies|Раскраска: бабочки|Kolorowanka: motyle|Malbuch: Schmetterlinge|Omalovánky: motýli|Omaľovánky: motýle|Оцветяване: пеперуди|Ζωγραφική: πεταλούδες|Színező: pillangók|Colorat: fluturi|Pobarvanka: metulji|Boyama: kelebekler|Colorir: borboletas|Colorear: mariposas|Da colorare: farfalle|Värvimine: liblikad|Spalvinimas: drugeliai|Krāsojamā: tauriņi"),
        ("title.MachinesSpaceDinos", "Machines, space and dinosaurs|Машины, космос и динозавры|Maszyny, kosmos i dinozaury|Maschinen, Weltall und Dinosaurier|Stroje, vesmír a dinosauři|Stroje, vesmír a dinosaury|Машини, космос и динозаври|Μηχανές, διάστημα και δεινόσαυροι|Gépek, űr és dinoszauruszok|Mașini, spațiu și dinozauri|Stroji, vesolje in dinozavri|Makineler, uzay ve dinozorlar|Máquinas, espaço e dinossauros|Máquinas, espacio y dinosaurios|Macchine, spazio e dinosauri|Masinad, kosmos ja dinosaurused|Mašinos, kosmosas ir dinozaurai|Mašīnas, kosmoss un dinozauri"),
        ("title.DinoColoring", "Colouring: dinosaurs|Раскраска: динозавры|Kolorowanka: dinozaury|Malbuch: Dinosaurier|Omalovánky: dinosauři|Omaľovánky: dinosaury|Оцветяване: динозаври|Ζωγραφική: δεινόσαυροι|Színező: dinoszauruszok|Colorat: dinozauri|Pobarvanka: dinozavri|Boyama: dinozorlar|Colorir: dinossauros|Colorear: dinosaurios|Da colorare: dinosauri|Värvimine: dinosaurused|Spalvinimas: dinozaurai|Krāsojamā: dinozauri"),
        ("title.FavoriteColoring", "Favourite colouring|Любимая раскраска|Ulubiona kolorowanka|Lieblings-Malbuch|Oblíbené omalovánky|Obľúbené omaľovánky|Любимо оцветяване|Αγαπημένη ζωγραφική|Kedvenc színező|Cartea de colorat preferată|Najljubša pobarvanka|En sevdiğim boyama|O meu livro de colorir|Mi libro para colorear|Il mio album da colorare|Lemmik värviraamat|Mėgstamiausia spalvinimo knyga|Mīļākā krāsojamā grāmata"),
        ("title.Myths", "Myths|Мифы|Mity|Mythen|Mýty|Mýty|Митове|Μύθοι|Mítoszok|Mituri|Miti|Mitler|Mitos|Mitos|Miti|Müüdid|Mitai|Mīti"),
        ("title.NewYear", "New Year|Новый год|Nowy Rok|Neujahr|Nový rok|Nový rok|Нова година|Πρωτοχρονιά|Újév|Anul Nou|Novo leto|Yılbaşı|Ano Novo|Año Nuevo|Capodanno|Uusaasta|Naujieji metai|Jaunais gads"),
        ("title.TinyButterflyColoring", "Little butterflies|Маленькие бабочки|Małe motylki|Kleine Schmetterlinge|Malí motýlci|Malé motýliky|Малки пеперуди|Μικρές πεταλούδες|Kis pillangók|Fluturași|Mali metulji|Minik kelebekler|Pequenas borboletas|Mariposas pequeñas|Piccole farfalle|Väikesed liblikad|Maži drugeliai|Mazie tauriņi"),
        ("title.TinyColoring", "Colouring for little ones|Раскраска для малышей|Kolorowanka dla maluchów|Malbuch für die Kleinen|Omalovánky pro nejmenší|Omaľovánky pre najmenších|Оцветяване за малчугани|Ζωγραφική για μικρούς|Színező kicsiknek|Colorat pentru cei mici|Pobarvanka za najmlajše|Küçükler için boyama|Colorir para pequeninos|Colorear para pequeños|Da colorare per i piccoli|Värvimine väikestele|Spalvinimas mažiesiems|Krāsojamā mazajiem"),
        ("title.Kindergarten", "Kindergarten|Детский сад|Przedszkole|Kindergarten|Školka|Škôlka|Детска градина|Νηπιαγωγείο|Óvoda|Grădinița|Vrtec|Anaokulu|Jardim de infância|Jardín de infancia|Scuola materna|Lasteaed|Darželis|Bērnudārzs"),
        ("title.Transport", "Transport|Транспорт|Transport|Fahrzeuge|Doprava|Doprava|Транспорт|Μεταφορές|Járművek|Transport|Prevozna sredstva|Taşıtlar|Transportes|Transportes|Trasporti|Sõidukid|Transportas|Transports"),

        // Narration.
        ("phrase.hello", "Hello! My name is {0}.|Привет! Меня зовут {0}.|Cześć! Nazywam się {0}.|Hallo! Ich heiße {0}.|Ahoj! Jmenuji se {0}.|Ahoj! Volám sa {0}.|Здравей! Казвам се {0}.|Γεια σου! Το όνομά μου είναι {0}.|Szia! A nevem {0}.|Salut! Numele meu este {0}.|Živjo! Ime mi je {0}.|Merhaba! Benim adım {0}.|Olá! O meu nome é {0}.|¡Hola! Me llamo {0}.|Ciao! Mi chiamo {0}.|Tere! Minu nimi on {0}.|Labas! Mano vardas yra {0}.|Sveiki! Mani sauc {0}."),
        ("phrase.play", "Let's play together!|Давай играть вместе!|Pobawmy się razem!|Lass uns zusammen spielen!|Pojďme si spolu hrát!|Poďme sa spolu hrať!|Хайде да играем заедно!|Ας παίξουμε μαζί!|Játsszunk együtt!|Hai să ne jucăm împreună!|Igrajva se skupaj!|Haydi birlikte oynayalım!|Vamos brincar juntos!|¡Juguemos juntos!|Giochiamo insieme!|Mängime koos!|Žaiskime kartu!|Spēlēsim kopā!"),
        ("phrase.hooray", "Hooray!|Ура!|Hura!|Hurra!|Hurá!|Hurá!|Ура!|Ζήτω!|Hurrá!|Ura!|Hura!|Yaşasın!|Viva!|¡Hurra!|Evviva!|Hurraa!|Valio!|Urā!"),
        ("number.1", "One|Раз|Raz|Eins|Jedna|Jeden|Едно|Ένα|Egy|Unu|Ena|Bir|Um|Uno|Uno|Üks|Vienas|Viens"),
        ("number.2", "Two|Два|Dwa|Zwei|Dvě|Dva|Две|Δύο|Kettő|Doi|Dva|İki|Dois|Dos|Due|Kaks|Du|Divi"),
        ("number.3", "Three|Три|Trzy|Drei|Tři|Tri|Три|Τρία|Három|Trei|Tri|Üç|Três|Tres|Tre|Kolm|Trys|Trīs"),
    });

    /// <summary>
    /// Returns the whole Translation, for callers that need several languages or want a phrase
    /// filled in. For example, Get("phrase.hello").Format("de", "Apfel") takes the fourth text and
    /// gives "Hallo! Ich heiße Apfel." The instance is the one held in the table, which can be
    /// shared because Translation offers no way to change its texts. An unknown key throws with the
    /// key in the message instead of returning null, so a misspelt key stops the caller at once;
    /// "title.myths" fails this way, since the row is "title.Myths".
    /// </summary>
    public static Translation Get(string key) =>
        Table.TryGetValue(key, out var t) ? t : throw new KeyNotFoundException($"No translation '{key}'.");

    /// <summary>
    /// Goes through the other overload first, so an unknown key raises KeyNotFoundException before
    /// the language is looked at; an unknown language then raises ArgumentException from
    /// ContentLanguages.IndexOf. There is no fallback to English. Get("apple", "pl") finds "pl" at
    /// index 2 and returns the third text, "Jabłko". The code must be one of the system's own, so
    /// Czech is "cz" and "cs" throws. The text comes back unfilled: for "phrase.hello" it still
    /// contains "{0}", and Translation.Format is the way to put a name in.
    /// </summary>
    public static string Get(string key, string languageCode) => Get(key)[languageCode];

    /// <summary>
    /// Covers all groups together, so a caller that wants only card names or only titles has to
    /// filter by the key's prefix. This is the dictionary's own key collection, not a sorted list:
    /// Dictionary does not promise an enumeration order, so output that must be the same on every
    /// build should sort the keys first, preferably with an ordinal comparison.
    /// </summary>
    public static IEnumerable<string> Keys => Table.Keys;

    /// <summary>
    /// Runs inside the initialiser of Table, so one bad row makes the whole class unusable: the
    /// caller sees a TypeInitializationException, with the real cause as its inner exception.
    /// ToDictionary throws on a repeated key instead of letting the later row win. The key is also
    /// handed to Translation so that its error can name the row: an "apple" row with one text
    /// missing gives 17 pieces and "'apple' needs 18 texts, has 17.", while a bar left at the end
    /// gives 19. If the message reports 18, the count is right and one of the texts is blank. The
    /// ordinal comparer keeps matching exact and independent of the machine's culture.
    /// </summary>
    private static Dictionary<string, Translation> Build((string Key, string Texts)[] rows) =>
        rows.ToDictionary(r => r.Key, r => new Translation(r.Key, r.Texts), StringComparer.Ordinal);
}
