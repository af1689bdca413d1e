seed 7
# broke no-dead-end after event 2020 at 493.52 s: nothing has moved on for 180 s: ActionPhase, Win | level file 16 Paused 9 moves used, 7 s played paused; pressable: RightBtn, Strip; not pressable: SettingBtn (the press at (1002, 1845) lands on 'GameRect/Layer_Mid/Win/CoinBar', which takes no press), LeftBtn ('LeftBtn' is under a canvas group that is not interactable (a fade or a locked screen)), NextBtn (the press at (540, 193) lands on 'GameRect/Layer_Mid/Win/Backdrop', which takes no press)
wait 1.69
tap 396 1298  # anywhere
swipe 523 1024 523 755
tap 953 772  # anywhere
wait 0.9
wait 0.12
swipe 503 590 874 590
swipe 474 630 687 630
key Left
swipe 418 607 418 308
wait 0.75
key Up
wait 0.74
wait 0.64
tap 752 351  # anywhere
key Right
key Up
key Escape
tap 540 786  # Card/RestartBtn
tap 619 1255  # anywhere
tap 1009 280  # anywhere
swipe 516 725 773 725
swipe 569 671 863 671
swipe 444 676 796 676
swipe 423 786 423 498
key Up
wait 0.33
tap 540 786  # the same place again
swipe 456 589 703 589
key Escape
tap 883 1368  # Card/CloseBtn
swipe 623 790 623 1155
key Up
wait 0.5
swipe 651 662 983 662
wait 0.84
tap 464 110  # anywhere
wait 0.8
swipe 390 599 136 599
tap 955 992  # anywhere
swipe 508 812 508 622
swipe 659 1033 659 1244
swipe 497 933 497 1152
swipe 677 774 677 423
swipe 556 946 556 737
swipe 484 946 484 1316
swipe 473 586 473 331
swipe 423 732 423 925
wait 0.92
key Right
key Down
swipe 389 703 173 703
key Down
wait 0.91
tap 540 180  # Win/NextBtn
key Right
swipe 403 639 403 318
swipe 608 906 408 906
key Left
wait 0.42
key Right
swipe 687 984 687 668
swipe 451 1012 778 1012
wait 0.38
swipe 505 833 505 1118
tap 156 1827  # anywhere
swipe 631 1019 915 1019
key Up
swipe 661 732 661 934
swipe 404 877 404 1062
swipe 554 737 777 737
swipe 430 1004 430 1343
swipe 608 672 608 891
swipe 446 773 446 561
swipe 676 799 676 1098
swipe 664 1005 664 683
swipe 519 729 519 526
swipe 516 975 516 780
swipe 678 602 678 372
key Down
swipe 441 835 96 835
key Down
wait 0.83
double 1002 1845 0  # TopBar/SettingBtn
wait 0.38
tap 960 1450  # Card/CloseBtn
key Up
swipe 650 798 311 798
key Right
swipe 532 837 327 837
swipe 524 842 177 842
key Down
swipe 632 686 632 1063
key Down
swipe 627 1045 984 1045
swipe 498 714 498 986
wait 0.24
tap 1002 1845  # TopBar/SettingBtn
tap 860 1343  # Card/CloseBtn
tap 934 1422  # Card/CloseBtn
key Left
swipe 517 900 829 900
swipe 415 953 415 601
swipe 599 757 599 477
key Down
swipe 575 981 575 1262
swipe 439 728 439 952
swipe 687 791 687 1100
key Right
swipe 609 672 341 672
swipe 388 782 162 782
key Left
key Up
swipe 576 1047 576 741
swipe 594 796 594 478
wait 0.34
wait 0.41
swipe 631 903 631 616
key Down
wait 0.96
swipe 554 901 554 686
swipe 502 795 704 795
tap 1002 1845  # TopBar/SettingBtn
tap 540 800  # Card/RestartBtn
swipe 602 581 846 581
key Down
key Right
swipe 619 791 619 492
swipe 546 821 546 576
swipe 391 1019 391 733
wait 0.61
key Escape
wait 1.6
tap 960 1450  # Card/CloseBtn
key Left
swipe 576 730 880 730
tap 1002 1845  # TopBar/SettingBtn
tap 218 1791  # anywhere
tap 540 754  # Card/RestartBtn
tap 929 807  # anywhere
swipe 540 812 540 1095
key Right
swipe 453 731 453 486
key Right
key Down
tap 860 1207  # anywhere
swipe 466 1023 466 1358
wait 0.83
key Left
swipe 615 687 615 344
swipe 531 651 336 651
key Left
swipe 685 721 685 1019
swipe 543 880 543 1116
wait 0.29
wait 0.49
swipe 696 1020 696 1345
key Left
wait 0.54
key Down
swipe 443 614 643 614
swipe 551 758 551 476
wait 0.28
wait 0.29
swipe 604 1051 604 750
swipe 419 665 419 997
swipe 478 819 478 596
swipe 578 741 919 741
wait 0.23
tap 540 754  # the same place again
swipe 474 975 474 1167
wait 0.76
swipe 567 1033 567 1229
key Up
swipe 700 1020 481 1020
swipe 639 750 639 560
key Left
swipe 396 927 614 927
swipe 604 814 279 814
key Up
double 1002 1845 0  # TopBar/SettingBtn
tap 860 1343  # Card/CloseBtn
wait 2.48
wait 0.39
tap 860 1343  # the same place again
double 960 1450 50  # Card/CloseBtn
swipe 431 609 431 381
wait 0.19
swipe 482 698 248 698
swipe 628 732 628 497
swipe 439 730 178 730
tap 737 892  # anywhere
key Down
key Down
key Down
swipe 612 609 612 427
swipe 580 740 580 409
swipe 603 747 879 747
key Right
key Left
swipe 421 580 726 580
swipe 634 847 634 1152
wait 0.75
swipe 690 678 690 348
swipe 412 878 671 878
key Left
swipe 446 934 716 934
swipe 562 1017 890 1017
swipe 447 999 447 803
swipe 544 673 544 957
key Left
swipe 448 802 742 802
swipe 619 993 301 993
swipe 582 674 235 674
wait 0.42
tap 960 1450  # the same place again
wait 0.65
tap 608 1341  # anywhere
tap 1003 538  # anywhere
tap 1061 128  # anywhere
tap 464 674  # anywhere
wait 1.89
tap 540 180  # Win/NextBtn
swipe 676 725 676 404
tap 149 1747  # anywhere
swipe 501 813 501 1099
wait 0.9
wait 0.88
swipe 625 961 390 961
swipe 485 770 485 1086
wait 0.87
swipe 666 770 666 954
swipe 391 1025 391 1369
wait 0.87
swipe 531 640 531 429
swipe 446 648 674 648
swipe 478 710 478 355
key Down
key Down
swipe 398 1028 673 1028
key Left
swipe 696 964 696 1156
swipe 476 820 476 508
wait 0.41
wait 0.57
swipe 480 670 260 670
key Right
wait 0.76
swipe 496 873 496 568
swipe 653 750 964 750
key Right
swipe 498 942 498 1318
swipe 494 1041 283 1041
tap 107 564  # anywhere
swipe 612 732 870 732
swipe 686 835 686 1048
swipe 513 676 844 676
wait 0.51
tap 540 40  # BannerStrip/Strip
swipe 516 672 703 672
key Right
key Right
swipe 464 693 146 693
wait 0.38
swipe 667 833 667 616
wait 0.24
swipe 525 670 860 670
key Up
swipe 448 611 146 611
swipe 603 802 603 1056
wait 0.52
tap 692 717  # anywhere
wait 2
tap 540 193  # Win/NextBtn
swipe 604 842 604 1025
swipe 464 980 464 1239
swipe 398 659 87 659
swipe 554 925 554 1110
swipe 632 642 923 642
swipe 563 886 563 525
key Left
swipe 558 1007 232 1007
swipe 687 621 897 621
key Escape
wait 1.44
tap 540 738  # Card/RestartBtn
swipe 494 723 709 723
swipe 427 796 753 796
swipe 564 940 834 940
key Up
swipe 619 891 619 642
swipe 497 684 168 684
key Right
swipe 451 991 451 1308
swipe 608 933 272 933
wait 0.8
wait 0.45
swipe 508 588 777 588
swipe 436 777 436 1033
key Right
swipe 402 849 402 551
swipe 651 782 651 1051
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
swipe 702 935 934 935
swipe 413 642 413 885
key Down
key Down
key Left
wait 0.78
swipe 581 1036 948 1036
swipe 685 778 685 500
key Escape
tap 859 1018  # anywhere
tap 540 747  # Card/RestartBtn
swipe 404 964 404 1230
swipe 658 949 938 949
wait 0.79
key Right
swipe 414 932 129 932
key Right
wait 0.97
wait 0.24
tap 540 747  # the same place again
swipe 643 831 643 1136
key Up
key Down
swipe 642 580 642 252
tap 657 653  # anywhere
swipe 681 606 681 966
wait 0.95
wait 0.26
double 1002 1845 50  # TopBar/SettingBtn
wait 0.32
tap 1002 1845  # the same place again
tap 540 738  # Card/RestartBtn
swipe 414 715 168 715
swipe 557 723 557 384
swipe 595 671 255 671
swipe 613 1000 341 1000
key Right
wait 0.63
swipe 579 897 579 1179
key Right
swipe 417 641 417 991
swipe 659 766 659 462
swipe 517 879 877 879
swipe 527 982 527 766
wait 0.72
key Left
swipe 512 694 233 694
wait 0.91
swipe 398 689 165 689
key Up
key Up
swipe 404 703 404 909
key Up
swipe 438 642 438 279
tap 531 204  # anywhere
tap 94 1508  # anywhere
wait 0.76
swipe 383 1009 134 1009
swipe 645 1010 645 1318
key Up
swipe 479 883 268 883
key Down
swipe 490 681 490 989
key Up
wait 0.7
swipe 382 650 382 909
swipe 676 755 676 1034
swipe 380 577 380 774
key Left
swipe 512 999 872 999
swipe 511 981 511 1201
swipe 574 935 574 594
wait 0.75
swipe 418 992 714 992
key Right
key Up
swipe 597 781 310 781
key Down
swipe 606 718 903 718
swipe 521 950 521 713
swipe 582 935 582 754
swipe 668 594 907 594
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
wait 2.16
wait 0.33
wait 0.39
tap 540 40  # the same place again
tap 540 40  # BannerStrip/Strip
wait 0.2
wait 0.19
key Escape
swipe 571 761 255 761
key Down
swipe 462 715 721 715
swipe 676 804 492 804
swipe 663 1040 468 1040
swipe 558 928 558 1249
swipe 573 943 770 943
swipe 566 886 566 534
key Left
key Up
key Up
wait 0.61
tap 199 1905  # anywhere
swipe 592 586 592 889
swipe 503 723 503 915
swipe 493 975 806 975
swipe 460 1052 276 1052
swipe 595 705 595 334
swipe 423 781 423 435
swipe 640 840 640 1154
wait 0.79
swipe 428 750 176 750
swipe 382 1019 643 1019
key Up
key Right
key Right
swipe 521 741 521 494
swipe 683 960 995 960
key Left
wait 0.84
key Left
double 1002 1845 50  # TopBar/SettingBtn
wait 0.37
tap 1002 1845  # the same place again
swipe 668 951 402 951
double 540 40 50  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
wait 0.11
double 960 1450 0  # Card/CloseBtn
swipe 424 627 424 921
key Down
swipe 615 650 615 902
swipe 663 656 973 656
wait 0.57
key Down
key Up
wait 0.35
tap 960 1450  # the same place again
swipe 536 580 275 580
swipe 477 1028 149 1028
swipe 509 927 509 627
swipe 657 773 442 773
swipe 430 1005 430 824
swipe 668 804 668 1136
key Up
swipe 580 585 580 912
swipe 557 759 252 759
key Left
key Down
key Down
swipe 497 803 497 491
swipe 382 722 382 1098
swipe 608 600 306 600
swipe 601 764 820 764
swipe 527 859 282 859
swipe 465 1005 465 693
wait 0.93
swipe 573 596 573 338
tap 526 217  # anywhere
key Right
wait 0.71
swipe 597 708 888 708
swipe 462 679 462 947
swipe 585 686 585 310
swipe 438 991 438 1240
swipe 556 590 556 373
key Left
swipe 603 928 397 928
swipe 382 980 127 980
swipe 544 928 544 1206
swipe 668 828 346 828
swipe 665 637 907 637
swipe 491 880 491 583
tap 420 1332  # anywhere
wait 0.25
key Down
swipe 676 577 676 846
wait 0.82
swipe 453 857 659 857
swipe 569 1040 356 1040
swipe 655 943 655 617
key Down
swipe 504 585 792 585
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
wait 1.19
tap 540 193  # Win/NextBtn
swipe 585 984 585 1230
key Up
swipe 402 696 402 1073
key Up
swipe 615 846 615 533
swipe 526 698 526 422
swipe 398 977 398 607
swipe 578 724 381 724
wait 0.85
swipe 528 926 528 1179
tap 1002 1845  # TopBar/SettingBtn
key Escape
swipe 479 662 479 421
swipe 644 871 644 1201
swipe 478 632 478 401
key Down
key Up
wait 0.62
tap 1002 1845  # TopBar/SettingBtn
tap 540 800  # Card/RestartBtn
swipe 508 726 315 726
key Up
swipe 667 764 667 495
swipe 418 876 418 1096
swipe 612 923 876 923
swipe 573 687 934 687
tap 205 9  # anywhere
key Down
swipe 439 723 439 983
double 1002 1845 0  # TopBar/SettingBtn
wait 1.57
double 540 40 200  # BannerStrip/Strip
wait 2.25
wait 1.63
wait 1.85
double 540 738 200  # Card/RestartBtn
key Left
swipe 620 640 620 310
key Escape
wait 1.87
double 960 1450 0  # Card/CloseBtn
swipe 699 906 324 906
wait 0.42
key Up
swipe 588 590 254 590
swipe 553 991 815 991
key Left
key Left
swipe 531 847 304 847
wait 0.85
swipe 570 687 353 687
swipe 406 882 406 1147
swipe 684 744 313 744
key Down
swipe 559 673 559 1047
key Up
swipe 644 607 644 945
swipe 592 796 377 796
swipe 662 1004 662 757
swipe 507 934 507 1303
key Down
wait 0.18
wait 0.7
swipe 514 738 311 738
swipe 433 751 433 486
swipe 689 839 689 467
swipe 652 633 432 633
swipe 436 829 436 532
swipe 378 801 77 801
swipe 567 589 567 376
key Right
key Up
key Up
wait 0.59
wait 0.25
wait 0.99
wait 0.85
key Down
wait 0.17
swipe 618 702 618 901
key Down
key Up
swipe 632 844 632 652
swipe 620 668 620 973
wait 0.62
swipe 381 1008 52 1008
wait 0.38
swipe 676 925 676 693
swipe 483 661 483 446
swipe 460 650 743 650
wait 0.47
wait 0.94
wait 0.16
key Right
swipe 601 720 601 1039
tap 407 635  # anywhere
key Right
swipe 396 886 132 886
key Up
key Down
swipe 489 847 489 519
swipe 596 906 596 1261
key Escape
wait 0.21
tap 960 1450  # the same place again
swipe 400 825 400 1088
swipe 636 784 636 1011
swipe 520 669 203 669
tap 624 982  # anywhere
key Right
wait 0.76
swipe 435 685 435 334
key Up
swipe 635 616 635 916
key Up
swipe 417 657 417 863
swipe 698 636 698 826
tap 750 112  # anywhere
key Right
key Left
tap 540 40  # BannerStrip/Strip
tap 428 797  # anywhere
swipe 530 779 898 779
key Left
swipe 582 911 582 574
swipe 450 803 638 803
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
wait 0.53
tap 628 692  # anywhere
key Escape
key Left
swipe 555 603 196 603
wait 0.02
tap 540 40  # the same place again
wait 0.99
key Left
wait 0.54
swipe 643 951 643 598
wait 0.51
swipe 433 780 131 780
key Down
swipe 555 663 555 440
wait 0.77
wait 0.34
swipe 474 776 738 776
swipe 409 591 728 591
swipe 580 641 855 641
swipe 519 863 519 1104
key Up
key Down
key Left
tap 694 1373  # anywhere
tap 527 1287  # anywhere
swipe 543 749 543 546
swipe 633 765 633 413
tap 125 1256  # anywhere
wait 0.54
swipe 684 585 971 585
swipe 478 1005 857 1005
wait 0.24
key Down
swipe 496 777 202 777
double 540 40 50  # BannerStrip/Strip
swipe 431 665 431 483
wait 0.52
wait 0.41
tap 540 40  # the same place again
wait 1.74
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
key Escape
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
wait 1.99
wait 0.69
double 78 1150 50  # Win/LeftBtn
double 540 193 200  # Win/NextBtn
swipe 520 859 174 859
swipe 393 617 81 617
key Up
swipe 459 790 459 577
swipe 612 778 980 778
swipe 597 630 285 630
swipe 510 959 510 624
key Left
swipe 522 866 864 866
key Up
wait 0.23
swipe 661 1008 995 1008
wait 0.92
swipe 381 980 71 980
key Right
swipe 596 945 807 945
tap 478 835  # anywhere
swipe 419 630 176 630
key Down
swipe 653 978 952 978
wait 0.63
swipe 558 1043 771 1043
swipe 687 784 412 784
key Left
wait 0.76
swipe 697 786 897 786
swipe 559 983 207 983
key Right
swipe 390 923 90 923
swipe 576 613 576 953
swipe 513 669 513 317
swipe 445 660 445 443
swipe 392 847 392 1031
key Down
wait 0.31
wait 0.75
swipe 421 983 119 983
swipe 490 1007 254 1007
swipe 511 588 719 588
swipe 630 1047 901 1047
swipe 379 765 379 1076
key Up
key Right
key Left
swipe 470 968 470 1314
key Up
key Right
wait 0.56
swipe 580 850 580 525
swipe 435 774 435 1023
swipe 669 861 893 861
swipe 699 1052 378 1052
swipe 393 879 393 1206
swipe 698 757 698 560
wait 0.32
tap 540 193  # the same place again
swipe 574 1026 894 1026
key Right
swipe 583 854 583 671
key Down
key Down
swipe 448 640 164 640
swipe 595 624 595 387
wait 0.22
swipe 517 915 517 1280
swipe 691 641 893 641
swipe 545 896 851 896
swipe 500 717 260 717
wait 2.29
wait 2.17
wait 1.23
tap 540 193  # Win/NextBtn
swipe 414 823 414 542
wait 0.28
key Right
swipe 483 818 483 489
key Left
swipe 522 613 522 822
key Left
tap 669 1540  # anywhere
key Left
wait 0.96
swipe 687 679 885 679
swipe 459 915 459 590
key Right
swipe 624 694 396 694
swipe 504 1013 251 1013
swipe 523 898 234 898
swipe 589 616 589 280
key Down
wait 0.84
wait 0.86
swipe 505 962 711 962
swipe 515 586 515 859
double 1002 1845 0  # TopBar/SettingBtn
double 860 1343 0  # Card/CloseBtn
key Down
key Right
key Up
swipe 416 822 652 822
swipe 416 676 104 676
tap 540 40  # BannerStrip/Strip
swipe 495 891 173 891
double 540 40 50  # BannerStrip/Strip
double 540 40 200  # BannerStrip/Strip
wait 0.69
swipe 583 943 583 700
swipe 405 705 405 1057
tap 969 963  # anywhere
swipe 597 645 921 645
wait 0.71
wait 0.89
swipe 429 673 786 673
key Down
wait 0.83
wait 0.22
tap 540 40  # the same place again
swipe 675 950 675 1283
swipe 468 746 100 746
swipe 519 982 182 982
wait 0.77
wait 0.16
wait 0.79
swipe 462 860 462 1075
key Left
swipe 409 881 173 881
wait 0.58
key Left
swipe 428 1004 738 1004
swipe 550 904 550 562
swipe 556 928 556 1253
wait 0.4
key Right
swipe 649 578 390 578
swipe 673 670 673 361
wait 0.16
swipe 645 897 645 669
key Left
swipe 508 732 171 732
swipe 664 829 426 829
swipe 691 745 691 942
wait 0.78
swipe 470 1043 109 1043
key Right
wait 0.37
wait 2.18
tap 540 193  # Win/NextBtn
swipe 621 616 621 879
key Up
swipe 562 787 900 787
swipe 389 735 130 735
wait 0.74
swipe 433 895 689 895
wait 0.5
key Left
wait 0.36
tap 1002 1845  # TopBar/SettingBtn
tap 505 402  # anywhere
wait 0.31
tap 540 40  # BannerStrip/Strip
tap 540 738  # Card/RestartBtn
swipe 472 662 472 1016
swipe 400 592 400 219
wait 0.44
key Right
swipe 379 878 13 878
swipe 422 966 422 608
swipe 690 578 995 578
key Left
wait 0.7
swipe 400 868 400 534
tap 1051 115  # anywhere
key Up
swipe 502 697 502 906
swipe 492 697 178 697
swipe 390 1036 390 771
swipe 550 598 748 598
key Up
key Down
swipe 549 658 549 872
swipe 409 601 31 601
wait 0.71
swipe 427 879 427 1252
wait 0.29
swipe 498 600 498 879
swipe 584 731 318 731
swipe 431 659 62 659
key Up
swipe 399 1055 399 1374
swipe 587 884 587 1190
swipe 585 806 585 618
swipe 676 968 1016 968
key Right
key Escape
tap 540 40  # BannerStrip/Strip
tap 945 1434  # Card/CloseBtn
swipe 582 969 212 969
tap 540 40  # BannerStrip/Strip
swipe 411 825 226 825
swipe 496 973 288 973
key Down
swipe 685 679 924 679
swipe 512 778 267 778
tap 222 633  # anywhere
key Right
key Down
swipe 482 659 127 659
key Down
key Down
swipe 544 922 544 737
swipe 554 862 554 1234
key Down
key Up
swipe 413 984 413 1333
swipe 382 746 382 964
swipe 449 632 141 632
key Up
swipe 530 644 816 644
swipe 582 902 582 600
key Left
tap 1002 1845  # TopBar/SettingBtn
double 860 1343 200  # Card/CloseBtn
wait 0.74
tap 960 1450  # Card/CloseBtn
key Down
swipe 499 745 833 745
swipe 521 811 521 571
key Right
wait 0.66
swipe 616 853 616 566
key Right
swipe 426 637 775 637
tap 873 482  # anywhere
swipe 432 774 432 462
swipe 384 980 384 1331
key Down
tap 884 518  # anywhere
swipe 699 956 1040 956
key Right
swipe 450 1025 744 1025
swipe 599 869 599 649
key Down
swipe 696 743 696 482
swipe 656 670 388 670
wait 0.09
tap 960 1450  # the same place again
wait 0.53
tap 540 40  # BannerStrip/Strip
double 540 40 50  # BannerStrip/Strip
key Down
tap 540 40  # BannerStrip/Strip
swipe 477 579 698 579
swipe 542 950 207 950
swipe 435 1007 435 1272
swipe 502 747 252 747
key Left
swipe 596 611 239 611
swipe 406 582 406 774
wait 0.23
swipe 675 985 336 985
swipe 677 888 327 888
wait 0.2
wait 1.28
wait 1.43
swipe 624 933 624 1176
tap 960 1420  # Card/CloseBtn
swipe 448 712 211 712
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
double 540 40 200  # BannerStrip/Strip
wait 1.98
tap 68 1148  # anywhere
tap 540 193  # Win/NextBtn
swipe 448 1048 632 1048
swipe 443 954 443 1322
swipe 701 603 911 603
key Left
swipe 569 778 385 778
tap 595 350  # anywhere
wait 0.18
tap 75 260  # anywhere
tap 540 40  # BannerStrip/Strip
swipe 387 958 653 958
swipe 442 755 231 755
key Down
double 1002 1845 0  # TopBar/SettingBtn
wait 2.23
tap 960 1450  # Card/CloseBtn
swipe 622 827 622 475
swipe 407 917 407 731
swipe 685 777 985 777
key Left
swipe 687 729 687 502
tap 1016 1519  # anywhere
swipe 686 932 686 573
swipe 605 638 858 638
wait 0.64
swipe 397 928 397 560
swipe 629 590 902 590
tap 1002 1845  # TopBar/SettingBtn
key Escape
swipe 387 1055 702 1055
swipe 562 915 562 579
wait 0.7
swipe 421 928 421 688
wait 0.94
key Right
swipe 679 1003 679 626
swipe 487 627 487 393
swipe 647 819 647 1022
swipe 584 818 584 1013
swipe 519 855 519 1120
tap 540 40  # BannerStrip/Strip
key Down
swipe 525 589 798 589
swipe 543 929 725 929
swipe 473 761 110 761
key Right
wait 0.57
wait 0.39
wait 0.43
wait 0.94
swipe 413 595 413 293
key Down
swipe 619 824 301 824
tap 78 1150  # Win/LeftBtn
double 1002 1150 50  # Win/RightBtn
swipe 540 874 540 514
tap 78 1150  # Win/LeftBtn
double 540 40 0  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
wait 2.45
wait 1.74
tap 78 1150  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
wait 0.41
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
tap 540 193  # Win/NextBtn
swipe 387 811 186 811
key Down
wait 0.62
swipe 608 718 948 718
swipe 647 1031 398 1031
key Left
wait 0.26
key Down
swipe 677 629 677 341
wait 0.97
swipe 437 792 437 1146
key Right
key Up
swipe 458 970 458 701
key Right
tap 540 40  # BannerStrip/Strip
swipe 385 988 125 988
swipe 647 596 647 297
wait 0.49
wait 0.77
key Left
swipe 427 628 625 628
swipe 697 746 884 746
swipe 599 832 899 832
key Down
swipe 561 894 561 1252
swipe 593 741 271 741
swipe 383 643 383 834
swipe 516 941 516 724
swipe 432 803 798 803
swipe 454 960 454 706
swipe 692 650 692 392
swipe 583 648 583 272
key Down
wait 0.73
wait 0.82
swipe 630 939 939 939
swipe 602 625 602 808
swipe 636 921 636 1217
swipe 685 957 992 957
key Up
swipe 487 624 742 624
key Right
swipe 614 614 914 614
key Right
swipe 556 975 183 975
swipe 457 677 457 1009
swipe 453 654 453 904
wait 0.1
key Left
key Up
key Left
swipe 554 898 807 898
key Right
swipe 506 733 313 733
key Down
tap 540 40  # BannerStrip/Strip
swipe 600 950 600 687
key Down
swipe 537 1048 537 720
swipe 688 972 688 1191
swipe 538 940 538 1189
swipe 629 1013 629 1280
swipe 529 666 730 666
key Right
wait 0.66
key Left
tap 78 497  # anywhere
swipe 508 1002 186 1002
swipe 610 611 370 611
key Right
swipe 438 863 438 1082
swipe 415 960 41 960
swipe 649 763 649 1134
swipe 567 799 854 799
tap 540 40  # BannerStrip/Strip
swipe 481 785 481 571
swipe 619 936 619 590
swipe 382 778 195 778
swipe 673 652 959 652
swipe 667 970 667 1238
swipe 465 808 465 617
key Down
key Escape
swipe 549 826 797 826
swipe 540 773 540 537
swipe 621 986 621 1351
key Up
swipe 654 779 654 1124
key Left
key Left
swipe 451 813 451 1041
wait 2.14
tap 540 193  # Win/NextBtn
swipe 461 1033 279 1033
swipe 474 625 267 625
swipe 572 749 779 749
swipe 673 859 673 1054
key Left
swipe 619 662 619 892
swipe 495 643 724 643
key Down
wait 0.3
key Left
swipe 496 1024 186 1024
swipe 573 1050 367 1050
swipe 409 713 80 713
swipe 627 851 335 851
swipe 471 1046 471 1422
swipe 485 673 485 887
swipe 648 754 648 487
tap 540 40  # BannerStrip/Strip
swipe 496 998 496 743
tap 641 691  # anywhere
swipe 452 727 271 727
swipe 635 942 635 746
swipe 621 1026 621 805
key Right
swipe 643 714 841 714
key Down
wait 0.41
key Right
swipe 444 982 794 982
key Up
swipe 590 755 271 755
wait 0.51
swipe 594 956 594 582
swipe 470 631 94 631
key Left
key Up
swipe 642 646 642 905
swipe 497 904 497 657
swipe 662 757 922 757
swipe 435 731 738 731
wait 0.29
swipe 656 892 935 892
key Down
wait 0.13
tap 540 40  # BannerStrip/Strip
key Right
swipe 483 939 483 608
swipe 645 953 406 953
tap 1002 1845  # TopBar/SettingBtn
tap 860 1343  # Card/CloseBtn
tap 934 1422  # Card/CloseBtn
swipe 394 720 105 720
swipe 663 582 663 282
swipe 518 876 518 676
swipe 379 717 86 717
key Up
wait 0.85
swipe 568 587 345 587
key Right
tap 540 40  # BannerStrip/Strip
swipe 461 664 461 979
swipe 408 599 408 417
wait 0.3
swipe 436 577 740 577
swipe 512 979 512 793
key Left
swipe 524 1031 524 787
key Up
key Up
swipe 660 879 877 879
wait 0.96
wait 0.13
double 1002 1845 50  # TopBar/SettingBtn
wait 2.07
wait 0.22
tap 1002 1845  # the same place again
wait 2.26
wait 1.07
tap 540 40  # BannerStrip/Strip
tap 613 1392  # anywhere
tap 960 1450  # Card/CloseBtn
swipe 437 961 437 1274
swipe 676 598 676 952
wait 0.47
swipe 528 746 171 746
swipe 692 623 364 623
swipe 532 708 532 458
key Left
tap 540 40  # BannerStrip/Strip
tap 321 1886  # anywhere
wait 0.58
swipe 640 805 994 805
key Up
wait 0.25
swipe 589 595 589 328
swipe 692 664 692 968
swipe 420 723 620 723
swipe 410 770 410 1098
key Up
swipe 392 761 392 1070
wait 0.56
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
double 540 40 200  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
double 540 193 0  # Win/NextBtn
key Left
swipe 602 594 602 778
swipe 412 1011 412 1257
swipe 688 855 688 1095
swipe 563 866 382 866
swipe 472 816 472 577
tap 540 40  # BannerStrip/Strip
swipe 588 606 588 280
swipe 667 997 1039 997
wait 0.2
swipe 403 619 403 415
swipe 475 632 132 632
swipe 663 1048 313 1048
swipe 529 957 529 1198
swipe 601 761 292 761
key Down
swipe 593 730 593 996
wait 0.94
wait 0.45
wait 0.31
swipe 488 1020 488 666
key Right
wait 0.22
tap 540 40  # BannerStrip/Strip
key Left
key Up
key Down
swipe 638 653 638 957
wait 0.86
key Down
swipe 515 1028 800 1028
swipe 690 742 690 484
key Right
swipe 390 786 644 786
swipe 628 868 628 1140
key Down
swipe 528 810 761 810
swipe 627 591 627 867
swipe 443 920 191 920
key Up
swipe 477 688 477 944
key Right
swipe 547 875 299 875
wait 0.99
wait 0.53
swipe 673 944 920 944
wait 0.33
wait 0.81
key Right
wait 0.81
swipe 636 636 636 959
key Down
swipe 448 836 197 836
swipe 576 576 576 300
swipe 522 870 762 870
tap 540 40  # BannerStrip/Strip
swipe 563 752 563 402
key Down
swipe 544 1008 282 1008
swipe 529 783 529 564
key Down
swipe 568 1053 375 1053
key Up
swipe 656 744 411 744
wait 0.76
wait 0.59
key Up
swipe 446 817 762 817
key Right
swipe 651 654 651 959
swipe 638 850 638 1199
key Down
wait 0.1
key Left
swipe 599 794 599 1172
wait 2.32
wait 0.1
tap 540 40  # the same place again
wait 1.82
wait 0.23
tap 540 193  # Win/NextBtn
key Left
key Up
swipe 616 1048 425 1048
key Down
key Left
swipe 588 685 588 896
swipe 418 1040 204 1040
swipe 506 603 506 379
wait 0.39
swipe 614 998 614 664
swipe 394 775 394 1109
swipe 636 989 261 989
key Down
wait 0.24
swipe 404 632 404 891
swipe 516 846 771 846
key Down
swipe 454 789 454 1086
swipe 626 598 328 598
wait 0.75
swipe 623 1024 623 1208
swipe 393 689 117 689
tap 1002 1845  # TopBar/SettingBtn
tap 540 40  # BannerStrip/Strip
wait 0.33
wait 2.16
tap 540 738  # Card/RestartBtn
key Up
tap 615 894  # anywhere
swipe 558 597 558 816
key Left
swipe 438 887 438 1184
swipe 637 949 637 1253
key Up
wait 0.97
swipe 545 768 545 470
swipe 610 757 955 757
swipe 532 738 532 465
swipe 615 604 615 369
key Right
swipe 535 961 535 777
wait 0.04
tap 540 738  # the same place again
swipe 693 779 322 779
wait 0.46
swipe 540 1027 540 687
tap 540 40  # BannerStrip/Strip
wait 0.16
tap 540 40  # the same place again
key Down
swipe 439 736 680 736
key Up
swipe 478 627 231 627
wait 0.86
wait 0.69
swipe 610 976 838 976
key Down
swipe 698 934 504 934
swipe 513 933 187 933
wait 0.64
swipe 415 636 107 636
wait 0.43
swipe 499 692 785 692
swipe 661 821 457 821
swipe 612 717 612 370
key Down
tap 1002 1845  # TopBar/SettingBtn
key Escape
swipe 588 781 219 781
swipe 602 964 951 964
swipe 690 632 946 632
swipe 557 833 557 1187
swipe 389 935 389 557
wait 0.81
key Left
swipe 388 809 766 809
swipe 637 621 637 880
swipe 408 1004 408 1199
key Up
swipe 563 646 282 646
wait 0.95
swipe 667 609 667 897
swipe 641 1026 641 776
swipe 421 668 621 668
swipe 498 780 498 572
key Left
wait 0.24
swipe 622 588 622 339
swipe 502 922 502 601
swipe 498 905 845 905
swipe 547 885 547 624
swipe 666 952 666 771
swipe 413 982 413 1248
wait 0.15
tap 1002 1845  # the same place again
swipe 627 770 808 770
swipe 674 1039 674 1306
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
wait 2.36
wait 0.06
tap 540 40  # the same place again
tap 540 40  # BannerStrip/Strip
tap 804 1396  # anywhere
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 540 193  # Win/NextBtn
swipe 678 882 678 645
wait 0.15
key Up
swipe 613 1010 342 1010
wait 0.72
key Down
swipe 499 766 499 1129
key Right
swipe 402 857 781 857
wait 0.53
key Left
swipe 637 990 637 1285
swipe 574 712 331 712
swipe 460 897 824 897
swipe 629 628 884 628
swipe 411 758 191 758
wait 0.51
wait 0.52
key Down
swipe 464 712 464 1008
wait 0.81
wait 0.92
swipe 440 588 771 588
swipe 596 818 235 818
swipe 495 915 495 583
tap 984 1390  # anywhere
wait 0.7
wait 0.86
swipe 414 669 215 669
double 540 40 0  # BannerStrip/Strip
double 540 40 200  # BannerStrip/Strip
key Left
key Up
swipe 418 647 418 371
swipe 390 1014 390 1216
swipe 479 965 479 1213
swipe 675 601 675 937
key Up
swipe 692 664 692 1042
key Up
swipe 572 791 882 791
key Right
tap 96 201  # anywhere
key Up
swipe 519 1026 519 802
swipe 564 703 564 484
swipe 545 595 816 595
swipe 641 587 641 230
swipe 631 1032 631 1395
swipe 529 892 313 892
swipe 381 999 381 675
tap 130 1865  # anywhere
wait 0.25
key Right
swipe 643 687 643 908
key Down
swipe 394 759 160 759
swipe 638 645 638 431
tap 541 903  # anywhere
swipe 544 996 544 1189
swipe 496 957 496 1212
tap 540 40  # BannerStrip/Strip
double 78 1150 200  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
wait 1.99
tap 540 40  # BannerStrip/Strip
wait 0.46
double 540 40 200  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
tap 795 682  # anywhere
tap 1002 1150  # Win/RightBtn
tap 201 469  # anywhere
key Escape
double 78 1150 0  # Win/LeftBtn
wait 0.99
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
double 78 1150 0  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
tap 891 1808  # anywhere
wait 1.62
tap 571 711  # anywhere
key Escape
tap 1002 1150  # Win/RightBtn
wait 0.04
tap 1002 1150  # the same place again
swipe 649 785 649 498
tap 478 1413  # anywhere
tap 78 1150  # Win/LeftBtn
tap 412 115  # anywhere
tap 244 23  # anywhere
wait 1.36
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
wait 1.42
double 78 1150 0  # Win/LeftBtn
tap 954 1080  # anywhere
tap 157 1437  # anywhere
double 1002 1150 200  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
wait 0.24
tap 540 40  # the same place again
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
wait 0.93
tap 540 40  # BannerStrip/Strip
double 1002 1150 50  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
wait 0.03
tap 540 40  # the same place again
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 921 1718  # anywhere
double 540 40 50  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
double 540 40 0  # BannerStrip/Strip
wait 2.35
tap 1002 1150  # Win/RightBtn
double 78 1150 50  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
double 1002 1150 200  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
double 78 1150 0  # Win/LeftBtn
key Escape
wait 0.03
tap 78 1150  # the same place again
key Escape
tap 1002 1150  # Win/RightBtn
double 78 1150 50  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
tap 1062 688  # anywhere
key Right
wait 0.06
tap 1002 1150  # the same place again
tap 78 1150  # Win/LeftBtn
wait 1.77
tap 586 1885  # anywhere
double 1002 1150 200  # Win/RightBtn
wait 2.37
tap 78 1150  # Win/LeftBtn
double 540 40 200  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
wait 1.86
key Down
tap 540 40  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 884 637  # anywhere
key Down
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
wait 0.42
key Escape
wait 1.91
tap 392 465  # anywhere
tap 540 40  # BannerStrip/Strip
double 78 1150 200  # Win/LeftBtn
wait 1.1
wait 2.31
double 540 40 0  # BannerStrip/Strip
tap 824 121  # anywhere
tap 1002 1150  # Win/RightBtn
tap 878 1389  # anywhere
wait 0.54
wait 1.7
key Right
tap 78 1150  # Win/LeftBtn
wait 0.11
tap 78 1150  # the same place again
wait 1.33
tap 44 1522  # anywhere
tap 63 487  # anywhere
double 1002 1150 200  # Win/RightBtn
tap 545 708  # anywhere
wait 0.32
tap 78 1150  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
wait 1.64
tap 540 40  # BannerStrip/Strip
wait 2.19
tap 540 40  # BannerStrip/Strip
double 78 1150 50  # Win/LeftBtn
wait 2.2
key Escape
tap 1002 1150  # Win/RightBtn
tap 78 1150  # Win/LeftBtn
double 540 40 50  # BannerStrip/Strip
double 1002 1150 200  # Win/RightBtn
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
wait 0.2
tap 593 568  # anywhere
tap 78 1150  # Win/LeftBtn
wait 0.31
wait 1.29
double 540 40 0  # BannerStrip/Strip
wait 0.15
wait 1.88
tap 540 40  # BannerStrip/Strip
swipe 529 752 246 752
wait 0.25
tap 540 40  # the same place again
wait 1.79
double 1002 1150 0  # Win/RightBtn
tap 78 1150  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
wait 0.75
wait 1.6
tap 1002 1150  # Win/RightBtn
wait 2.35
key Escape
tap 78 1150  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
key Escape
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 585 446  # anywhere
tap 78 1150  # Win/LeftBtn
wait 1.2
tap 540 40  # BannerStrip/Strip
double 540 40 50  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
wait 0.32
tap 1002 1150  # the same place again
tap 78 1150  # Win/LeftBtn
double 1002 1150 50  # Win/RightBtn
double 540 40 0  # BannerStrip/Strip
wait 0.13
tap 540 40  # the same place again
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
key Up
wait 0.16
tap 78 1150  # the same place again
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
key Escape
wait 1.14
tap 406 290  # anywhere
tap 1009 1187  # anywhere
wait 2.1
tap 78 1150  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
wait 0.13
tap 1002 1150  # the same place again
tap 59 372  # anywhere
tap 447 1655  # anywhere
tap 540 40  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
wait 0.36
tap 78 1150  # the same place again
wait 0.43
wait 0.5
tap 839 587  # anywhere
key Escape
double 1002 1150 0  # Win/RightBtn
key Escape
tap 78 1150  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
swipe 510 652 510 284
key Escape
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
swipe 687 1049 350 1049
tap 1002 1150  # Win/RightBtn
wait 1.86
double 540 40 50  # BannerStrip/Strip
double 78 1150 50  # Win/LeftBtn
wait 0.89
tap 1002 1150  # Win/RightBtn
key Escape
swipe 451 977 712 977
tap 540 40  # BannerStrip/Strip
wait 0.42
tap 540 40  # the same place again
tap 540 40  # BannerStrip/Strip
swipe 531 663 836 663
key Escape
key Up
double 78 1150 0  # Win/LeftBtn
wait 0.14
tap 78 1150  # the same place again
double 540 40 50  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
wait 2.48
key Escape
tap 1002 1150  # Win/RightBtn
double 540 40 200  # BannerStrip/Strip
double 540 40 200  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
swipe 559 910 246 910
tap 540 40  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
double 540 40 0  # BannerStrip/Strip
wait 0.11
tap 540 40  # the same place again
tap 254 1223  # anywhere
key Down
tap 540 40  # BannerStrip/Strip
wait 0.05
tap 540 40  # the same place again
wait 2.32
tap 945 1352  # anywhere
tap 1002 1150  # Win/RightBtn
tap 78 1150  # Win/LeftBtn
tap 70 541  # anywhere
wait 0.07
tap 78 1150  # the same place again
wait 0.11
double 540 40 0  # BannerStrip/Strip
double 540 40 0  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
wait 0.3
swipe 416 979 223 979
tap 540 40  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
tap 484 1081  # anywhere
wait 0.4
tap 540 40  # the same place again
swipe 607 854 607 537
swipe 564 600 260 600
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
double 78 1150 0  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
wait 1.73
tap 540 40  # BannerStrip/Strip
double 540 40 200  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
wait 1.39
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
wait 0.33
tap 540 40  # the same place again
tap 540 40  # BannerStrip/Strip
swipe 380 777 53 777
tap 556 930  # anywhere
wait 0.94
wait 1.98
tap 78 1150  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
tap 78 1150  # Win/LeftBtn
double 78 1150 50  # Win/LeftBtn
tap 603 34  # anywhere
tap 1002 1150  # Win/RightBtn
tap 78 1150  # Win/LeftBtn
wait 2.17
tap 1002 1150  # Win/RightBtn
wait 1.59
tap 759 1108  # anywhere
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
tap 651 1155  # anywhere
tap 396 1418  # anywhere
wait 1.79
tap 540 40  # BannerStrip/Strip
wait 2.45
wait 1.09
tap 410 1900  # anywhere
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
wait 0.06
tap 1002 1150  # the same place again
tap 540 40  # BannerStrip/Strip
wait 1.79
tap 78 1150  # Win/LeftBtn
wait 0.41
tap 78 1150  # the same place again
swipe 413 1035 163 1035
tap 450 606  # anywhere
key Escape
tap 1002 1150  # Win/RightBtn
tap 78 1150  # Win/LeftBtn
wait 0.6
swipe 558 1042 849 1042
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
wait 0.1
tap 1002 1150  # the same place again
wait 1.84
wait 2.05
tap 540 40  # BannerStrip/Strip
double 78 1150 50  # Win/LeftBtn
wait 0.09
tap 78 1150  # the same place again
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
wait 1.27
wait 1.28
tap 78 1150  # Win/LeftBtn
key Left
wait 2
wait 0.21
tap 78 1150  # the same place again
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
double 540 40 50  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
double 540 40 50  # BannerStrip/Strip
wait 2.37
tap 1002 1150  # Win/RightBtn
wait 0.77
wait 1.43
wait 0.22
tap 1002 1150  # the same place again
double 540 40 0  # BannerStrip/Strip
swipe 579 780 579 456
wait 2.37
tap 78 1150  # Win/LeftBtn
key Escape
tap 540 40  # BannerStrip/Strip
double 540 40 50  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
key Escape
wait 0.75
tap 78 1150  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
tap 942 95  # anywhere
wait 2.18
tap 903 800  # anywhere
double 540 40 200  # BannerStrip/Strip
wait 1.94
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
wait 0.31
tap 540 40  # the same place again
tap 528 1074  # anywhere
tap 78 1150  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 363 610  # anywhere
tap 540 40  # BannerStrip/Strip
wait 2.35
tap 78 1150  # Win/LeftBtn
wait 0.4
tap 78 1150  # the same place again
wait 0.59
tap 630 995  # anywhere
tap 1002 1150  # Win/RightBtn
wait 1.06
tap 78 1150  # Win/LeftBtn
tap 1002 1150  # Win/RightBtn
wait 0.4
double 78 1150 200  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 177 1167  # anywhere
wait 0.21
tap 540 40  # the same place again
tap 1002 1150  # Win/RightBtn
double 540 40 0  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
double 78 1150 50  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
wait 0.17
tap 1002 1150  # Win/RightBtn
wait 2.09
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
swipe 554 1044 554 689
wait 2.09
tap 948 871  # anywhere
tap 78 1150  # Win/LeftBtn
wait 0.85
key Escape
wait 1.49
tap 1002 1150  # Win/RightBtn
tap 156 1835  # anywhere
tap 540 40  # BannerStrip/Strip
tap 875 3  # anywhere
key Escape
wait 1.56
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
double 540 40 0  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
tap 78 1150  # Win/LeftBtn
swipe 427 979 154 979
tap 1002 1150  # Win/RightBtn
double 78 1150 200  # Win/LeftBtn
key Left
tap 540 40  # BannerStrip/Strip
swipe 648 695 648 509
key Escape
wait 1.92
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
wait 2.03
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
wait 2.39
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
wait 0.29
double 540 40 50  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
swipe 499 1036 821 1036
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
wait 0.64
wait 2.22
tap 1002 1150  # Win/RightBtn
swipe 664 590 398 590
wait 0.76
tap 78 1150  # Win/LeftBtn
wait 1.56
wait 1.67
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
key Escape
wait 1.24
wait 1.62
key Left
tap 78 1150  # Win/LeftBtn
wait 1.46
swipe 663 999 868 999
tap 540 40  # BannerStrip/Strip
swipe 473 788 213 788
wait 0.99
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
wait 2.07
double 78 1150 200  # Win/LeftBtn
wait 0.87
tap 997 337  # anywhere
double 540 40 50  # BannerStrip/Strip
swipe 644 756 424 756
tap 540 40  # BannerStrip/Strip
wait 0.06
tap 540 40  # the same place again
tap 540 40  # BannerStrip/Strip
wait 0.68
tap 540 40  # BannerStrip/Strip
swipe 679 722 679 396
tap 334 208  # anywhere
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
wait 0.63
key Escape
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
double 1002 1150 200  # Win/RightBtn
wait 0.1
tap 1002 1150  # the same place again
tap 78 1150  # Win/LeftBtn
wait 2.12
swipe 430 968 81 968
wait 0.06
tap 78 1150  # the same place again
wait 1.28
tap 540 40  # BannerStrip/Strip
tap 540 40  # BannerStrip/Strip
double 1002 1150 50  # Win/RightBtn
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
wait 2.46
tap 1002 1150  # Win/RightBtn
wait 0.41
tap 1002 1150  # the same place again
tap 540 40  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
wait 1.22
tap 1002 1150  # Win/RightBtn
tap 78 1150  # Win/LeftBtn
tap 540 40  # BannerStrip/Strip
tap 1002 1150  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
tap 423 160  # anywhere
wait 0.49
tap 540 40  # BannerStrip/Strip
wait 0.44
wait 1.92
tap 78 1150  # Win/LeftBtn
double 1002 1150 200  # Win/RightBtn
tap 540 40  # BannerStrip/Strip
tap 78 1150  # Win/LeftBtn
tap 201 669  # anywhere
swipe 488 695 251 695
tap 980 1111  # anywhere
tap 78 1150  # Win/LeftBtn
wait 0.16
tap 78 1150  # the same place again
tap 886 443  # anywhere
wait 0.73
