#!/usr/bin/perl
# Writes THIRD-PARTY-NOTICES.txt for a published build: one section per component the build carries
# (every library of the program's .deps.json: the .NET runtime, each NuGet package, our own projects,
# and the carried fonts), each naming the files of the build it covers and holding the licence text
# from the package or the system package that delivered it. A component without a licence text on
# this machine stops the packaging with its name.
# Usage: third-party-notices.pl DEPS_JSON NUGET_PACKAGES PROJECT_LICENSE OVERVIEW FONT_DIR FONT_PACKAGE...
use strict;
use warnings;
use JSON::PP;

my ($deps_file, $packages, $project_license, $overview, $font_dir, @font_packages) = @ARGV;
die "usage: $0 DEPS_JSON NUGET_PACKAGES PROJECT_LICENSE OVERVIEW FONT_DIR FONT_PACKAGE...\n" unless defined $font_dir;

sub slurp {
    my ($path) = @_;
    open(my $in, "<:raw", $path) or return undef;
    local $/;
    my $text = <$in>;
    close $in;
    $text =~ s/^\xEF\xBB\xBF//;
    $text =~ s/\r\n/\n/g;
    return $text;
}

my $deps = decode_json(slurp($deps_file) // die "$deps_file: $!\n");
# The platform's own target (".NETCoreApp,Version=v10.0/linux-x64") names the files that were published.
my ($target_name) = sort { ($b =~ tr{/}{}) <=> ($a =~ tr{/}{}) } keys %{ $deps->{targets} };
my $target = $deps->{targets}{$target_name};
my $libraries = $deps->{libraries};
my $program = $deps_file =~ m{([^/]+)\.deps\.json$} ? $1 : "Cubefall.Desktop";

# The files of the build each library delivers (its runtime and native assets, by file name).
my @sections;
for my $key (sort keys %$target) {
    my ($name, $version) = split m{/}, $key, 2;
    my $entry = $target->{$key};
    my @files = map { m{([^/]+)$} ? $1 : $_ } map { keys %{ $entry->{$_} // {} } } qw(runtime native);
    next unless @files;
    my $type = $libraries->{$key}{type} // "";
    # The .NET program starter: bin/Cubefall.Desktop, or on Windows Cubefall.exe at the top of the folder.
    if ($type eq "runtimepack" && $name =~ /^runtimepack\.Microsoft\.NETCore\.App\.Runtime/) {
        push @files, $target_name =~ m{/win-} ? "../Cubefall.exe" : $program;
    }
    push @sections, { name => $name, version => $version, type => $type, files => [sort @files] };
}

# The licence files a component brings, in the order they are printed.
sub licence_files {
    my ($section) = @_;
    my ($name, $version, $type) = @$section{qw(name version type)};
    if ($type eq "project") {
        return [$project_license];
    }
    my $id = lc($name);
    $id =~ s/^runtimepack\.//;
    my $folder = "$packages/$id/$version";
    my @found = grep { -f } map { "$folder/$_" } qw(LICENSE.TXT LICENSE.txt LICENSE.md LICENSE license.txt THIRD-PARTY-NOTICES.TXT THIRD-PARTY-NOTICES.txt);
    return \@found if @found;

    # A package that declares only a licence expression: the zlib terms are those of Debian's zlib copyright file.
    my $nuspec = slurp("$folder/$id.nuspec") // "";
    if ($nuspec =~ m{<license type="expression">\s*Zlib\s*</license>}i) {
        return ["zlib-terms"];
    }
    return [];
}

sub zlib_terms {
    my $copyright = slurp("/usr/share/doc/zlib1g/copyright") // die "package: /usr/share/doc/zlib1g/copyright is missing (the zlib licence terms).\n";
    $copyright =~ m{(\s*This software is provided 'as-is'.*?This notice may not be removed or altered from any source distribution\.)}s
        or die "package: the zlib licence terms were not found in /usr/share/doc/zlib1g/copyright.\n";
    my $terms = $1;
    $terms =~ s/^ //mg;
    $terms =~ s/^\.$//mg;
    return "The package declares the zlib licence (licence expression: Zlib). Its terms:\n\n$terms\n";
}

my $rule = "=" x 78;
my %printed;
my $out = (slurp($overview) // die "$overview: $!\n") . "\n";
my @missing;
for my $section (@sections) {
    my $files = licence_files($section);
    push @missing, "$section->{name} $section->{version}" unless @$files;
    my $title = $section->{type} eq "project" ? "$section->{name} (this game; MIT licence)" : "$section->{name} $section->{version}";
    $out .= "$rule\n$title\nShipped files: " . join(", ", @{ $section->{files} }) . "\n$rule\n\n";
    for my $file (@$files) {
        my $text = $file eq "zlib-terms" ? zlib_terms() : slurp($file) // die "$file: $!\n";
        if (my $first = $printed{$text}) {
            $out .= "(The licence text is the same as in the section \"$first\" above.)\n\n";
            next;
        }
        $printed{$text} = $title;
        $out .= "$text\n\n";
    }
}

opendir(my $fonts, $font_dir) or die "$font_dir: $!\n";
my @font_files = sort grep { /\.(ttf|ttc|otf)$/ } readdir $fonts;
closedir $fonts;
for my $package (@font_packages) {
    my $prefix = $package =~ /dejavu/ ? qr/^DejaVu/ : $package =~ /cjk/ ? qr/^NotoSansCJK/ : qr/^Noto(?!SansCJK)/;
    my @covered = grep { $_ =~ $prefix } @font_files;
    my $text = slurp("/usr/share/doc/$package/copyright") // die "package: /usr/share/doc/$package/copyright is missing.\n";
    $out .= "$rule\nFonts from the Debian package $package\nShipped files: " . join(", ", map { "fonts/$_" } @covered) . "\n$rule\n\n$text\n\n";
}

die "package: no licence text on this machine for " . join(", ", @missing) . "\n" if @missing;
print $out;
